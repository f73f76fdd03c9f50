namespace Zarn.Platform.Monetisation;

/// What the two house advert kinds share: the events and the load cycle. All state changes on the main thread.
internal abstract class HouseAdvert(HouseAdvertNetwork network, string unitId) : IAdvert
{
    private int _generation;

    protected HouseAdvertNetwork Network { get; } = network;

    public string UnitId { get; } = unitId;

    public bool IsDestroyed { get; private set; }

    public event EventHandler? Loaded;

    public event EventHandler<AdFailedEventArgs>? FailedToLoad;

    public event EventHandler? Opening;

    public event EventHandler? Closed;

    public void LoadAd(AdRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        if (IsDestroyed)
        {
            return;
        }
        // Only the latest request of an advert counts; an older one that finishes later is dropped.
        var generation = ++_generation;
        Network.Load(UnitId, error =>
        {
            if (IsDestroyed || generation != _generation)
            {
                return;
            }
            if (error != null)
            {
                FailedToLoad?.Invoke(this, new AdFailedEventArgs(error));
                return;
            }
            OnLoaded();
            Loaded?.Invoke(this, EventArgs.Empty);
        });
    }

    public void Destroy()
    {
        if (IsDestroyed)
        {
            return;
        }
        IsDestroyed = true;
        OnDestroyed();
    }

    protected abstract void OnLoaded();

    protected abstract void OnDestroyed();

    protected void RaiseOpening() => Opening?.Invoke(this, EventArgs.Empty);

    protected void RaiseClosed() => Closed?.Invoke(this, EventArgs.Empty);
}
