using Zarn.Game.Menu;
using Zarn.Platform.Device;

namespace Zarn.Game.Tests.Menu;

public sealed class StartupTests
{
    [Fact]
    public void The_loading_bar_fills_over_three_seconds_of_game_time_then_the_splash_leads_home()
    {
        var f = new MenuFixture(new DateTime(2026, 3, 3, 15, 0, 0));
        // The accounts route the real start-up; here the splash is told to lead home itself.
        f.Scene.SplashLeadsHome = true;
        f.Host.Step(1, 0.25f);
        Assert.Equal(0.25f / 3f, f.Menu.fillbar!.FillAmount, 4);
        f.Host.Step(5, 0.25f);
        Assert.Equal(0.5f, f.Menu.fillbar.FillAmount, 4);
        Assert.True(f.Scene.Splash.ActiveSelf);
        Assert.False(f.Menu.Home!.ActiveSelf);

        f.Host.Step(6, 0.25f);
        Assert.Equal(1f, f.Menu.fillbar.FillAmount);
        Assert.False(f.Scene.Splash.ActiveSelf);
        Assert.True(f.Menu.Home.ActiveSelf);
        f.Host.Step(8, 0.25f);
        Assert.Equal(1f, f.Menu.fillbar.FillAmount);
    }

    [Fact]
    public void The_splash_leaves_the_routing_to_the_accounts_when_told_to()
    {
        var f = new MenuFixture(new DateTime(2026, 3, 3, 15, 0, 0));
        f.Scene.SplashLeadsHome = false;
        f.Host.RunSeconds(3.5f);
        Assert.False(f.Scene.Splash.ActiveSelf);
        Assert.False(f.Menu.Home!.ActiveSelf);
    }

    [Fact]
    public void First_run_marks_the_login_screen_once_and_keeps_the_screen_awake()
    {
        var f = new MenuFixture(new DateTime(2026, 3, 3, 15, 0, 0)).Started();
        Assert.Equal("on", f.Preferences.GetString(PrefKeys.Loginscreen));
        Assert.Equal(IScreenSleep.NeverSleep, f.Device.Screen.SleepTimeout);

        var prefs = f.Preferences;
        prefs.SetString(PrefKeys.Loginscreen, "of");
        new MenuFixture(new DateTime(2026, 3, 3, 15, 0, 0), prefs).Started();
        Assert.Equal("of", prefs.GetString(PrefKeys.Loginscreen));
    }
}
