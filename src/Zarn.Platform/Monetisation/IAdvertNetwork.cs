namespace Zarn.Platform.Monetisation;

/// The advert network client: initialisation and the two kinds of advert, each made for one advert unit.
public interface IAdvertNetwork
{
    /// Starts the client; the callback runs on the main thread when it is ready.
    void Initialize(Action onInitialized);

    IBannerView CreateBanner(string unitId, AdSize size, AdPosition position);

    IInterstitialAd CreateInterstitial(string unitId);
}
