namespace Zarn.Platform.Monetisation;

/// A house interstitial: shown once per load, over the whole window, until the player closes it.
internal sealed class HouseInterstitialAd(HouseAdvertNetwork network, string unitId) : HouseAdvert(network, unitId), IInterstitialAd
{
    private bool _loaded;
    private bool _showing;

    public bool IsLoaded => _loaded && !IsDestroyed;

    public void Show()
    {
        if (!IsLoaded || _showing)
        {
            return;
        }
        _loaded = false;
        _showing = true;
        Network.Surface.ShowInterstitial(this, () =>
        {
            if (!_showing)
            {
                return;
            }
            _showing = false;
            Network.Post(() =>
            {
                if (!IsDestroyed)
                {
                    RaiseClosed();
                }
            });
        });
        Network.Post(() =>
        {
            if (!IsDestroyed)
            {
                RaiseOpening();
            }
        });
    }

    protected override void OnLoaded() => _loaded = true;

    protected override void OnDestroyed()
    {
        _loaded = false;
        if (_showing)
        {
            _showing = false;
        }
        Network.Surface.RemoveInterstitial(this);
    }
}
