using Zarn.Platform.Monetisation;

namespace Zarn.Game.Tests.Monetisation;

/// A scripted interstitial: loaded when the test says so, counting its shows.
public sealed class ScriptedInterstitial(string unitId) : ScriptedAdvert(unitId), IInterstitialAd
{
    public bool IsLoaded { get; private set; }

    public int Shows { get; private set; }

    public override void FinishLoad()
    {
        IsLoaded = true;
        base.FinishLoad();
    }

    public void Show()
    {
        Shows++;
        IsLoaded = false;
        RaiseOpening();
    }
}
