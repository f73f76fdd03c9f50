namespace Zarn.Platform.Monetisation;

/// A full-screen advert: loaded ahead, shown on demand, closed by the player.
public interface IInterstitialAd : IAdvert
{
    /// True between a successful load and the moment it is shown.
    bool IsLoaded { get; }

    /// Shows the advert if it is loaded; otherwise does nothing.
    void Show();
}
