namespace Zarn.Platform.Monetisation;

/// Asks the player to confirm a purchase (the scene's dialog). Called on the main thread; the answer
/// (true = buy) must come exactly once, on the main thread.
public interface IPurchaseConfirmation
{
    void Ask(ProductListing listing, Action<bool> answer);
}
