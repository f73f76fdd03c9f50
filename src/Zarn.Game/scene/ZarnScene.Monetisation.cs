using Zarn.Game.Monetisation;
using Zarn.Platform.Scene;

namespace Zarn.Game.Scene;

/// The advert, store and share controllers and what they draw: banner, interstitial, purchase confirmation,
/// coin packs and the toast.
public sealed partial class ZarnScene
{
    /// Carries the advert controllers.
    public SceneObject Adverts { get; private set; } = null!;

    public Banner_Ads BannerAds { get; private set; } = null!;

    public InterstialADs InterstitialAds { get; private set; } = null!;

    /// Carries the purchase reports.
    public IAPManager Store { get; private set; } = null!;

    /// The share button's action.
    public share Sharing { get; private set; } = null!;

    partial void CreateMonetisationControllers()
    {
        Adverts = new SceneObject("Ads");
        Adverts.SetParent(Content, worldPositionStays: false);
        BannerAds = Adverts.AddComponent<Banner_Ads>();
        InterstitialAds = Adverts.AddComponent<InterstialADs>();
        var store = new SceneObject("IAPManager");
        store.SetParent(Content, worldPositionStays: false);
        Store = store.AddComponent<IAPManager>();
        var sharing = new SceneObject("Share");
        sharing.SetParent(Content, worldPositionStays: false);
        Sharing = sharing.AddComponent<share>();
    }
}
