namespace Zarn.Platform.Monetisation;

/// Where the house adverts appear: the game's scene draws them with its own pictures. Called on the main thread.
public interface IHouseAdvertSurface
{
    /// Shows a loaded banner; a later banner takes the place of an earlier one.
    void ShowBanner(IBannerView banner, AdSize size, AdPosition position);

    /// Takes the banner off the screen if it is the one shown.
    void RemoveBanner(IBannerView banner);

    /// Shows the advert over the whole window; <paramref name="closed"/> runs once when the player closes it.
    void ShowInterstitial(IInterstitialAd advert, Action closed);

    /// Takes the advert off the screen if it is the one shown, without running its close.
    void RemoveInterstitial(IInterstitialAd advert);
}
