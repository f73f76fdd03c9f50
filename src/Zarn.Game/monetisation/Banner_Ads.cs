using Zarn.Platform.Monetisation;
using Zarn.Platform.Scene;

namespace Zarn.Game.Monetisation;

/// The banner at the top of the screen: requested once the table is first activated, removed for a device
/// that still has to sign up and requested again when a name is submitted.
public sealed class Banner_Ads : Component
{
    private IBannerView? bannerView;

    /// Where the banner sits in the scene's layout; no operation reads it.
    public SceneObject? banner_display;

    /// The advert network client; the scene sets it.
    public IAdvertNetwork? Network { get; set; }

    /// The banner advert unit issued by the network for this game (a setting).
    public string UnitId { get; set; } = "";

    public void loadAds()
    {
        Network?.Initialize(() => { });
        RequestBanner();
    }

    public void RequestBanner()
    {
        if (Network == null)
        {
            return;
        }
        // A new request replaces the banner: release the old view first, so repeated requests never stack
        // banners on the screen or leak views.
        bannerView?.Destroy();
        bannerView = Network.CreateBanner(UnitId, AdSize.Banner, AdPosition.Top);
        bannerView.Loaded += (_, _) => Log("HandleAdLoaded event received");
        bannerView.FailedToLoad += (_, e) => Log("HandleFailedToReceiveAd event received with message: " + e.Error.Message);
        bannerView.Opening += (_, _) => Log("HandleAdOpened event received");
        bannerView.Closed += (_, _) => Log("HandleAdClosed event received");
        bannerView.LoadAd(AdRequest.Empty);
    }

    public void start_banner_ads() => RequestBanner();

    public void stop_banner_ads()
    {
        bannerView?.Destroy();
        bannerView = null;
    }

    /// Whether a banner view is currently requested or shown.
    public bool HasBanner => bannerView != null;

    private void Log(string line) => Engine.Log.Info(line);
}
