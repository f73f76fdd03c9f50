namespace Zarn.Platform.Monetisation;

/// A banner strip; the network shows it by itself once it has loaded.
public interface IBannerView : IAdvert
{
}
