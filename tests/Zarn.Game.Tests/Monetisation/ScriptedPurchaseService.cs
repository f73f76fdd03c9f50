using Zarn.Platform.Monetisation;

namespace Zarn.Game.Tests.Monetisation;

/// A purchase service whose answers the test gives: each request waits until completed or failed.
public sealed class ScriptedPurchaseService : IPurchaseService
{
    public List<(string ProductId, Action<Product> Completed, Action<Product, PurchaseFailureReason> Failed)> Requests { get; } = new();

    public void Purchase(string productId, Action<Product> completed, Action<Product, PurchaseFailureReason> failed) =>
        Requests.Add((productId, completed, failed));
}
