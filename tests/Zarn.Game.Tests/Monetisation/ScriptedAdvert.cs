using Zarn.Platform.Monetisation;

namespace Zarn.Game.Tests.Monetisation;

/// An advert whose load the test finishes or fails, and whose close the test raises.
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
