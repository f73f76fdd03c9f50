namespace Zarn.Platform.Monetisation;

/// A local purchase service: each buy request is answered by a confirmation the player sees, naming the
/// product and its price from the catalogue. Confirming completes the purchase with a fresh transaction
/// identifier; cancelling fails it. Reports reach the game through the main-thread post delegate.
public sealed class ConfirmingPurchaseService : IPurchaseService
{
    private readonly Dictionary<string, ProductListing> _catalogue = new(StringComparer.Ordinal);
    private readonly IPurchaseConfirmation _confirmation;
    private readonly Action<Action> _post;
    private readonly Func<string> _newTransactionId;
    private bool _pending;

    public ConfirmingPurchaseService(IEnumerable<ProductListing> catalogue, IPurchaseConfirmation confirmation, Action<Action> post,
        Func<string>? newTransactionId = null)
    {
        ArgumentNullException.ThrowIfNull(catalogue);
        foreach (var listing in catalogue)
        {
            _catalogue[listing.Id] = listing;
        }
        _confirmation = confirmation ?? throw new ArgumentNullException(nameof(confirmation));
        _post = post ?? throw new ArgumentNullException(nameof(post));
        _newTransactionId = newTransactionId ?? (() => "house-" + Guid.NewGuid().ToString("N"));
    }

    public IReadOnlyCollection<ProductListing> Catalogue => _catalogue.Values;

    public void Purchase(string productId, Action<Product> completed, Action<Product, PurchaseFailureReason> failed)
    {
        ArgumentNullException.ThrowIfNull(completed);
        ArgumentNullException.ThrowIfNull(failed);
        if (!_catalogue.TryGetValue(productId ?? "", out var listing))
        {
            var unknown = new Product(new ProductDefinition(productId ?? ""));
            _post(() => failed(unknown, PurchaseFailureReason.ProductUnavailable));
            return;
        }
        var definition = new ProductDefinition(listing.Id, listing.Type);
        if (_pending)
        {
            // One purchase at a time, as stores do: a second tap while the dialog is up is refused.
            _post(() => failed(new Product(definition), PurchaseFailureReason.ExistingPurchasePending));
            return;
        }
        _pending = true;
        var answered = false;
        _confirmation.Ask(listing, buy =>
        {
            if (answered)
            {
                return;
            }
            answered = true;
            _pending = false;
            if (buy)
            {
                var product = new Product(definition, _newTransactionId());
                _post(() => completed(product));
            }
            else
            {
                _post(() => failed(new Product(definition), PurchaseFailureReason.UserCancelled));
            }
        });
    }
}
