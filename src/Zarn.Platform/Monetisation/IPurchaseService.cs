namespace Zarn.Platform.Monetisation;

/// The in-app purchase service. Exactly one of the two callbacks runs, once, on the main thread.
public interface IPurchaseService
{
    void Purchase(string productId, Action<Product> completed, Action<Product, PurchaseFailureReason> failed);
}
