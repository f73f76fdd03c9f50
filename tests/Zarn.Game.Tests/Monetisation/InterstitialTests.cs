using Zarn.Game.Scene;

namespace Zarn.Game.Tests.Monetisation;

/// The interstitial's load, retry, show and close, through the real scene with a scripted network.
public sealed class InterstitialTests
{
    private static (MonetisationFixture F, ScriptedAdvertNetwork Net) Start()
    {
        var net = new ScriptedAdvertNetwork();
        var f = new MonetisationFixture(new GameServices { Adverts = net });
        Assert.Single(net.Interstitials);
        return (f, net);
    }

    [Fact]
    public void Failed_loads_are_retried_after_a_delay_that_doubles_up_to_a_minute_and_resets_after_a_load()
    {
        var (f, net) = Start();
        var ads = f.Scene.InterstitialAds;
        float[] expected = [1, 2, 4, 8, 16, 32, 60, 60];
        foreach (var delay in expected)
        {
            var count = net.Interstitials.Count;
            net.LastInterstitial.FailLoad("no fill");
            var frames = (int)Math.Round(delay * 60);
            f.Host.Step(frames - 1);
            Assert.Equal(count, net.Interstitials.Count);
            f.Host.Step(1);
            Assert.Equal(count + 1, net.Interstitials.Count);
            Assert.Equal(1, net.LastInterstitial.LoadRequests);
        }
        Assert.Equal(expected.Length, f.LinesWith("HandleFailedToReceiveAd event received with message").Count);

        // A load that succeeds brings the wait back to the first step.
        net.LastInterstitial.FinishLoad();
        Assert.Equal(1f, ads.RetryDelay);
        Assert.True(ads.IsLoaded);
    }

    [Fact]
    public void A_request_made_meanwhile_replaces_the_pending_retry()
    {
        var (f, net) = Start();
        net.LastInterstitial.FailLoad("offline");
        f.Run(0.5f);
        f.Scene.InterstitialAds.LoadAds();
        var count = net.Interstitials.Count;
        f.Run(3f);
        Assert.Equal(count, net.Interstitials.Count);
    }

    [Fact]
    public void A_stale_advert_failing_late_does_not_start_a_second_retry_chain()
    {
        var (f, net) = Start();
        var first = net.LastInterstitial;
        f.Scene.InterstitialAds.LoadAds();
        Assert.True(first.Destroyed);
        var count = net.Interstitials.Count;
        first.FailLoad("late");
        f.Run(2f);
        Assert.Equal(count, net.Interstitials.Count);
    }

    [Fact]
    public void Play_shows_a_loaded_advert_once_and_nothing_while_loading()
    {
        var (f, net) = Start();
        var ads = f.Scene.InterstitialAds;
        ads.play_ads();
        Assert.Equal(0, net.LastInterstitial.Shows);
        net.LastInterstitial.FinishLoad();
        Assert.NotEmpty(f.LinesWith("HandleAdLoaded event received"));
        ads.play_ads();
        Assert.Equal(1, net.LastInterstitial.Shows);
        Assert.Single(f.LinesWith("HandleAdOpening event received"));
        ads.play_ads();
        Assert.Equal(1, net.LastInterstitial.Shows);
    }

    [Fact]
    public void Loading_logs_the_init_line_and_uses_the_interstitial_unit_from_the_settings()
    {
        var net = new ScriptedAdvertNetwork();
        var f = new MonetisationFixture(new GameServices { Adverts = net, Settings = new GameSettings { InterstitialAdUnitId = "unit-42" } });
        Assert.Equal("unit-42", net.LastInterstitial.UnitId);
        Assert.NotEmpty(f.LinesWith("ad init"));
        Assert.True(net.Initialisations >= 1);
    }
}
