using Zarn.Game.Monetisation;
using Zarn.Game.Scene;
using Zarn.Platform.Monetisation;
using Zarn.Platform.Scene;
using Zarn.Platform.Widgets;

namespace Zarn.Game.Tests.Monetisation;

/// The local advert network and the scene's advert board: load time, failure rate, main-thread delivery,
/// the banner strip and the interstitial's close control.
public sealed class HouseAdvertTests
{
    [Fact]
    public void An_interstitial_loads_after_the_set_time_on_game_time_and_its_close_control_closes_it()
    {
        var f = new MonetisationFixture(settings: new GameSettings { HouseAdvertLoadSeconds = 0.5f, HouseAdvertFailureRate = 0 });
        var ads = f.Scene.InterstitialAds;
        f.Run(0.4f);
        Assert.False(ads.IsLoaded);
        f.Run(0.2f);
        Assert.True(ads.IsLoaded);

        f.Scene.AdvertCover.SetActive(true);
        ads.play_ads();
        Assert.True(f.Scene.AdvertBoard.InterstitialShown);
        f.Host.Step(1);
        Assert.NotEmpty(f.LinesWith("HandleAdOpening event received"));

        f.Host.Click("Content/HouseAds/Interstitial/Close");
        f.Host.Step(2);
        Assert.False(f.Scene.AdvertBoard.InterstitialShown);
        Assert.False(f.Scene.AdvertCover.ActiveSelf);
        Assert.NotEmpty(f.LinesWith("HandleAdClosed event received"));
        // The next advert is already on its way.
        Assert.False(ads.IsLoaded);
        f.Run(0.6f);
        Assert.True(ads.IsLoaded);
    }

    [Fact]
    public void A_held_clock_holds_the_load()
    {
        var f = new MonetisationFixture(settings: new GameSettings { HouseAdvertLoadSeconds = 0.5f, HouseAdvertFailureRate = 0 });
        f.Engine.Clock.TimeScale = 0;
        f.Run(5f);
        Assert.False(f.Scene.InterstitialAds.IsLoaded);
        f.Engine.Clock.TimeScale = 1;
        f.Run(0.6f);
        Assert.True(f.Scene.InterstitialAds.IsLoaded);
    }

    [Theory]
    [InlineData(0.0, 8, 0)]
    [InlineData(0.25, 8, 2)]
    [InlineData(0.5, 8, 4)]
    [InlineData(1.0, 8, 8)]
    public void Loads_fail_at_the_set_rate(double rate, int loads, int failures)
    {
        var surface = new RecordingSurface();
        var posted = new List<Action>();
        var net = new HouseAdvertNetwork(surface, posted.Add, new HouseAdvertOptions { FailureRate = rate }, (_, done) => done());
        var failed = 0;
        var loaded = 0;
        for (var i = 0; i < loads; i++)
        {
            var ad = net.CreateInterstitial("unit");
            ad.FailedToLoad += (_, _) => failed++;
            ad.Loaded += (_, _) => loaded++;
            ad.LoadAd(AdRequest.Empty);
        }
        // Nothing is raised inside the request: every event waits for the main thread.
        Assert.Equal(0, failed + loaded);
        foreach (var a in posted.ToArray())
        {
            a();
        }
        Assert.Equal(failures, failed);
        Assert.Equal(loads - failures, loaded);
        Assert.Equal(failures, net.LoadsFailed);
    }

    [Fact]
    public void With_every_load_failing_the_scene_keeps_asking_ever_more_slowly()
    {
        var f = new MonetisationFixture(settings: new GameSettings { HouseAdvertLoadSeconds = 0.5f, HouseAdvertFailureRate = 1 });
        f.Run(60f);
        var failures = f.LinesWith("HandleFailedToReceiveAd event received with message").Count;
        // Loads of 0.5 s with waits of 1, 2, 4, 8, 16 s fit in a minute; an instant retry would have failed ~100 times.
        Assert.InRange(failures, 5, 6);
        Assert.False(f.Scene.InterstitialAds.IsLoaded);
    }

    [Fact]
    public void The_banner_shows_at_the_top_once_loaded_and_one_banner_remains_after_stop_and_start()
    {
        var f = new MonetisationFixture(settings: new GameSettings { HouseAdvertLoadSeconds = 0.5f, HouseAdvertFailureRate = 0 });
        var banner = f.Scene.BannerAds;
        Assert.False(f.Scene.AdvertBoard.BannerShown);
        f.Run(0.6f);
        Assert.True(f.Scene.AdvertBoard.BannerShown);
        var strip = f.Scene.AdvertBoard.BannerStrip!;
        Assert.True(strip.Position.Y - strip.Height / 2 >= 0 && strip.Position.Y + strip.Height / 2 < 200, "the banner sits at the top");

        banner.stop_banner_ads();
        Assert.False(f.Scene.AdvertBoard.BannerShown);
        banner.start_banner_ads();
        banner.start_banner_ads();
        f.Run(0.6f);
        Assert.True(f.Scene.AdvertBoard.BannerShown);
        Assert.True(banner.HasBanner);
        // Stopping once takes the banner down: no second banner was left behind by the repeated request.
        banner.stop_banner_ads();
        f.Run(0.6f);
        Assert.False(f.Scene.AdvertBoard.BannerShown);
    }

    [Fact]
    public void No_box_of_the_home_screen_or_of_a_menu_panel_or_its_dialogs_lies_under_the_banner_strip()
    {
        var f = new MonetisationFixture(settings: new GameSettings { HouseAdvertLoadSeconds = 0.5f, HouseAdvertFailureRate = 0 });
        f.Run(0.6f);
        var strip = f.Scene.AdvertBoard.BannerStrip!;
        Assert.True(strip.ActiveInHierarchy);
        var (left, right, top, bottom) = Edges(strip);
        var under = new List<string>();
        void Check(SceneObject o, string panel)
        {
            var (x0, x1, y0, y1) = Edges(o);
            // Boxes, cards and buttons; a backdrop or a veil across the whole window lies under everything.
            if (o.GetComponent<Image>() != null && o.Width >= 120 && o.Height >= 30 && o.Width < 1280 &&
                y0 < bottom && y1 > top && x0 < right && x1 > left)
            {
                under.Add($"{panel}: {o.Name} spans y {y0}..{y1}");
            }
            foreach (var c in o.Children)
            {
                Check(c, panel);
            }
        }

        // Each panel shown alone, dialogs and all (hidden ones are measured where they would show).
        var panels = f.Scene.MenuPanels.Children.ToList();
        foreach (var panel in panels)
        {
            panels.ForEach(p => p.SetActive(p == panel));
            f.Host.Step(2);
            Check(panel, panel.Name);
        }
        Check(f.Scene.HomePanel, "home");
        Assert.Empty(under);
    }

    private static (float Left, float Right, float Top, float Bottom) Edges(SceneObject o) =>
        (o.Position.X - o.Width / 2, o.Position.X + o.Width / 2, o.Position.Y - o.Height / 2, o.Position.Y + o.Height / 2);

    [Fact]
    public void Banner_events_are_logged_with_the_error_message()
    {
        var net = new ScriptedAdvertNetwork();
        var f = new MonetisationFixture(new GameServices { Adverts = net, Settings = new GameSettings { BannerAdUnitId = "top-unit" } });
        var b = net.Banners[^1];
        Assert.Equal(("top-unit", AdSize.Banner, AdPosition.Top), (b.UnitId, b.Size, b.Position));
        b.FailLoad("no fill today");
        Assert.Single(f.LinesWith("HandleFailedToReceiveAd event received with message: no fill today"));
        f.Run(70f);
        // A failed banner is not asked for again.
        Assert.Equal(1, b.LoadRequests);
        Assert.Single(net.Banners, x => !x.Destroyed);
    }

    private sealed class RecordingSurface : IHouseAdvertSurface
    {
        public void ShowBanner(IBannerView banner, AdSize size, AdPosition position)
        {
        }

        public void RemoveBanner(IBannerView banner)
        {
        }

        public void ShowInterstitial(IInterstitialAd advert, Action closed)
        {
        }

        public void RemoveInterstitial(IInterstitialAd advert)
        {
        }
    }
}
