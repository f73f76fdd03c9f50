using System.Numerics;
using Zarn.Game.Menu;
using Zarn.Platform.Widgets;

namespace Zarn.Game.Tests.Menu;

public sealed class ThemeTests
{
    [Fact]
    public void The_theme_scheduled_at_the_first_frame_with_no_delay_is_applied_on_the_next_frame()
    {
        var f = new MenuFixture(new DateTime(2026, 12, 23, 10, 0, 0));
        f.Host.Step();
        Assert.False(f.Menu.ThemeApplied);
        Assert.False(f.Menu.splashpnl_Day!.ActiveSelf);
        f.Host.Step();
        Assert.True(f.Menu.ThemeApplied);
        Assert.True(f.Menu.splashpnl_Day.ActiveSelf);
    }

    [Theory]
    [InlineData(0, 30, DayTheme.Day)]
    [InlineData(0, 59, DayTheme.Day)]
    [InlineData(1, 0, DayTheme.Morning)]
    [InlineData(9, 59, DayTheme.Morning)]
    [InlineData(10, 0, DayTheme.Day)]
    [InlineData(12, 30, DayTheme.Day)]
    [InlineData(16, 59, DayTheme.Day)]
    [InlineData(17, 0, DayTheme.Evening)]
    [InlineData(19, 59, DayTheme.Evening)]
    [InlineData(20, 0, DayTheme.Night)]
    [InlineData(23, 59, DayTheme.Night)]
    public void The_hour_picks_one_splash_and_its_backdrops_and_dresses_every_panel(int hour, int minute, DayTheme expected)
    {
        var f = new MenuFixture(new DateTime(2026, 12, 23, hour, minute, 0)).Started();
        var m = f.Menu;
        var splashes = new[] { (DayTheme.Morning, m.splashpnl_Morning, m.Enviroment_Morning, m.Enviroment_Morning_Gameplay, m.splashpnl_Morning_img),
            (DayTheme.Day, m.splashpnl_Day, m.Enviroment_Day, m.Enviroment_Day_Gameplay, m.splashpnl_Day_img),
            (DayTheme.Evening, m.splashpnl_evening, m.Enviroment_Evening, m.Enviroment_Evening_Gameplay, m.splashpnl_evening_img),
            (DayTheme.Night, m.splashpnl_night, m.Enviroment_Night, m.Enviroment_Night_Gameplay, m.splashpnl_night_img) };
        foreach (var (theme, splash, menuBackdrop, tableBackdrop, _) in splashes)
        {
            Assert.Equal(theme == expected, splash!.ActiveSelf);
            Assert.Equal(theme == expected, menuBackdrop!.ActiveSelf);
            Assert.Equal(theme == expected, tableBackdrop!.ActiveSelf);
        }
        Assert.True(m.ThemeApplied);

        var picture = splashes.Single(s => s.Item1 == expected).Item5;
        var panels = new[]
        {
            m.Home, m.Profile_Panel, m.Main_Storepnl, m.helppnl, m.Become_VIP_Panel, m.settinpnl, m.offline_Play, m.Online_play,
            m.Play_with_Friend, m.Knock_out_Cups, m.Clubs_fight_mode, m.T_2VS2, m.Club_Home, m.Club_Member, m.Club_achievement,
            m.VIP_Help_screen, m.Game_Screen_Pnl, m.Friend_pnl_38, m.Region_pnl_38, m.Global_pnl_38, m.Daily_Task,
        };
        Assert.Equal(21, panels.Distinct().Count());
        Assert.All(panels, p => Assert.Same(picture, p!.GetComponent<Image>()!.Picture));
    }

    [Theory]
    [InlineData(0, 30, null)]
    [InlineData(1, 0, -100f)]
    [InlineData(2, 0, -100f)]
    [InlineData(2, 59, -100f)]
    [InlineData(3, 0, -200f)]
    [InlineData(6, 59, -200f)]
    [InlineData(7, 0, null)]
    [InlineData(11, 59, null)]
    [InlineData(12, 30, 0f)]
    [InlineData(13, 0, null)]
    [InlineData(20, 59, null)]
    [InlineData(21, 0, 0f)]
    [InlineData(23, 59, 0f)]
    public void The_moon_follows_the_hour_or_keeps_its_place(int hour, int minute, float? y)
    {
        var scenePlace = new MenuFixture(new DateTime(2026, 5, 5, 8, 0, 0)).Scene.Moon.LocalPosition;
        var f = new MenuFixture(new DateTime(2026, 5, 5, hour, minute, 0)).Started();
        var expected = y is { } v ? new Vector3(212, v, 0) : scenePlace;
        Assert.Equal(expected, f.Scene.Moon.LocalPosition);
    }
}
