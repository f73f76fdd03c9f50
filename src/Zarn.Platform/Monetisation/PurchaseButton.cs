using Zarn.Platform.Scene;

namespace Zarn.Platform.Monetisation;

/// The purchase service's ready-made buy button for one product: the scene places it, binds a control to
/// <see cref="Buy"/> and listens to the two reports.
public sealed class PurchaseButton : Component
{
    public string ProductId { get; set; } = "";

    public IPurchaseService? Service { get; set; }

    /// Runs when a purchase is asked for, before the service answers (the scene shows its loading overlay).
    public event Action? PurchaseStarted;

    public event Action<Product>? PurchaseCompleted;

    public event Action<Product, PurchaseFailureReason>? PurchaseFailed;

    public void Buy()
    {
        PurchaseStarted?.Invoke();
        if (Service == null)
        {
            PurchaseFailed?.Invoke(new Product(new ProductDefinition(ProductId)), PurchaseFailureReason.PurchasingUnavailable);
            return;
        }
        Service.Purchase(ProductId, p => PurchaseCompleted?.Invoke(p), (p, r) => PurchaseFailed?.Invoke(p, r));
    }
}
