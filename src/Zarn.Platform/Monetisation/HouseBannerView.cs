namespace Zarn.Platform.Monetisation;

/// A house banner: shown by itself once loaded, taken down when destroyed.
internal sealed class HouseBannerView(HouseAdvertNetwork network, string unitId, AdSize size, AdPosition position)
    : HouseAdvert(network, unitId), IBannerView
{
    protected override void OnLoaded() => Network.Surface.ShowBanner(this, size, position);

    protected override void OnDestroyed() => Network.Surface.RemoveBanner(this);
}
