using Zarn.Game.Table;
using Zarn.Platform.Monetisation;
using Zarn.Platform.Scene;

namespace Zarn.Game.Monetisation;

/// The full-screen advert between matches: loaded ahead, shown by the table's advert rule, and its close
/// starts the next match and prepares the next advert.
public sealed class InterstialADs : Component
{
    /// First wait before asking again after a failed load; doubled on each further failure up to the cap.
    public const float FirstRetryDelay = 1f;
    public const float MaxRetryDelay = 60f;

    private IInterstitialAd? interstitial;
    public SceneObject? intersal;
    public Gameplaycontroll? gameplaycontroller;

    private float retryDelay = FirstRetryDelay;

    // What the advert on show holds up: an online seat, or (when null) the table's next match.
    private Action? afterClose;

    /// The advert network client; the scene sets it.
    public IAdvertNetwork? Network { get; set; }

    /// The interstitial advert unit issued by the network for this game (a setting).
    public string UnitId { get; set; } = "";

    /// Whether an advert is loaded and would be shown by <see cref="play_ads"/>.
    public bool IsLoaded => interstitial?.IsLoaded == true;

    /// The wait before the next request after a failed load.
    public float RetryDelay => retryDelay;

    public void LoadAds()
    {
        // Whoever asks now makes a pending retry pointless.
        CancelInvoke(nameof(LoadAds));
        Engine.Log.Info("ad init");
        Network?.Initialize(() => { });
        RequestInterstitial();
    }

    public void RequestInterstitial()
    {
        if (Network == null)
        {
            return;
        }
        interstitial?.Destroy();
        var ad = Network.CreateInterstitial(UnitId);
        interstitial = ad;
        ad.Loaded += (_, _) => HandleOnAdLoaded(ad);
        ad.FailedToLoad += (_, e) => HandleOnAdFailedToLoad(ad, e);
        ad.Opening += (_, _) => Engine.Log.Info("HandleAdOpening event received");
        ad.Closed += (_, _) => HandleOnAdClosed(ad);
        ad.LoadAd(AdRequest.Empty);
    }

    public void play_ads() => play_ads(null);

    /// Shows the loaded advert; when it closes, <paramref name="then"/> runs (the table's next match if none).
    public void play_ads(Action? then)
    {
        if (interstitial != null && interstitial.IsLoaded)
        {
            afterClose = then;
            interstitial.Show();
        }
    }

    private void HandleOnAdLoaded(IInterstitialAd ad)
    {
        Engine.Log.Info("HandleAdLoaded event received");
        if (ad == interstitial)
        {
            retryDelay = FirstRetryDelay;
        }
    }

    private void HandleOnAdFailedToLoad(IInterstitialAd ad, AdFailedEventArgs e)
    {
        Engine.Log.Info("HandleFailedToReceiveAd event received with message");
        if (ad != interstitial)
        {
            return;
        }
        // Asking again at once spins while the network is down; wait longer after each failure instead.
        var delay = retryDelay;
        retryDelay = Math.Min(retryDelay * 2f, MaxRetryDelay);
        Invoke(nameof(LoadAds), delay, LoadAds);
    }

    private void HandleOnAdClosed(IInterstitialAd ad)
    {
        Engine.Log.Info("HandleAdClosed event received");
        if (ad != interstitial)
        {
            return;
        }
        interstitial.Destroy();
        interstitial = null;
        intersal?.SetActive(false);
        var then = afterClose;
        afterClose = null;
        if (then != null)
        {
            then();
        }
        else
        {
            gameplaycontroller?.StartGame();
        }
        LoadAds();
    }
}
