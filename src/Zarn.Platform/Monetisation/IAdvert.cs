namespace Zarn.Platform.Monetisation;

/// What banners and interstitials have in common: a load request and the four events. A network raises the
/// events on the main thread; a provider whose SDK calls back on its own threads posts them over first.
public interface IAdvert
{
    event EventHandler? Loaded;

    event EventHandler<AdFailedEventArgs>? FailedToLoad;

    event EventHandler? Opening;

    event EventHandler? Closed;

    void LoadAd(AdRequest request);

    /// Releases the advert and takes it off the screen; a destroyed advert raises no further events.
    void Destroy();
}
