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

public abstract class ScriptedAdvert(string unitId) : IAdvert
{
    public string UnitId { get; } = unitId;

    public int LoadRequests { get; private set; }

    public bool Destroyed { get; private set; }

    public event EventHandler? Loaded;

    public event EventHandler<AdFailedEventArgs>? FailedToLoad;

    public event EventHandler? Opening;

    public event EventHandler? Closed;

    public void LoadAd(AdRequest request) => LoadRequests++;

    public void Destroy() => Destroyed = true;

    public virtual void FinishLoad() => Loaded?.Invoke(this, EventArgs.Empty);

    public void FailLoad(string message) => FailedToLoad?.Invoke(this, new AdFailedEventArgs(new AdError(message)));

    protected void RaiseOpening() => Opening?.Invoke(this, EventArgs.Empty);

    public void RaiseClosed() => Closed?.Invoke(this, EventArgs.Empty);
}

public sealed class ScriptedBanner(string unitId, AdSize size, AdPosition position) : ScriptedAdvert(unitId), IBannerView
{
    public AdSize Size { get; } = size;

    public AdPosition Position { get; } = position;
}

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
