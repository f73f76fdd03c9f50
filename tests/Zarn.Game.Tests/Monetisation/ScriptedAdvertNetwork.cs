using Zarn.Platform.Monetisation;

namespace Zarn.Game.Tests.Monetisation;

/// An advert network the test drives by hand: every advert it makes waits for the test to finish its load,
/// fail it, or close it. Events are raised on the calling (main) thread.
public sealed class ScriptedAdvertNetwork : IAdvertNetwork
{
    public int Initialisations { get; private set; }

    public List<ScriptedBanner> Banners { get; } = new();

    public List<ScriptedInterstitial> Interstitials { get; } = new();

    public ScriptedInterstitial LastInterstitial => Interstitials[^1];

    public void Initialize(Action onInitialized)
    {
        Initialisations++;
        onInitialized();
    }

    public IBannerView CreateBanner(string unitId, AdSize size, AdPosition position)
    {
        var b = new ScriptedBanner(unitId, size, position);
        Banners.Add(b);
        return b;
    }

    public IInterstitialAd CreateInterstitial(string unitId)
    {
        var i = new ScriptedInterstitial(unitId);
        Interstitials.Add(i);
        return i;
    }
}
