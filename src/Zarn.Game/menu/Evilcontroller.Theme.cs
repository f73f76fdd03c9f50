using Zarn.Platform.Scene;
using Zarn.Platform.Widgets;

namespace Zarn.Game.Menu;

/// The time-of-day theme: placed once at start from the local clock, and kept while the game runs.
public sealed partial class Evilcontroller
{
    /// Whether the theme of the hour has been applied (it is, once, on a frame after the first).
    public bool ThemeApplied => sbarcount;

    private void NightSunAdjust()
    {
        var hour = Engine.Device.Clock.Now.Hour;
        Engine.Log.Info($"Moon at {Night_Moon?.LocalPosition} ({ThemeClock.Reading(hour)})");
        if (Night_Moon != null && ThemeClock.MoonFor(hour) is { } place)
        {
            Night_Moon.LocalPosition = place;
        }
    }

    private void AfterSplash_call()
    {
        var hour = Engine.Device.Clock.Now.Hour;
        var theme = ThemeClock.ThemeFor(hour);
        Engine.Log.Info($"Hour {ThemeClock.Reading(hour)}: {theme} theme");
        var (splash, picture, bar, menuBackdrop, tableBackdrop, greeting) = theme switch
        {
            DayTheme.Morning => (splashpnl_Morning, splashpnl_Morning_img, sbar_morning, Enviroment_Morning, Enviroment_Morning_Gameplay, "Good morning"),
            DayTheme.Day => (splashpnl_Day, splashpnl_Day_img, sbar_Day, Enviroment_Day, Enviroment_Day_Gameplay, "Good day"),
            DayTheme.Evening => (splashpnl_evening, splashpnl_evening_img, sbar_evening, Enviroment_Evening, Enviroment_Evening_Gameplay, "Good evening"),
            _ => (splashpnl_night, splashpnl_night_img, sbar_night, Enviroment_Night, Enviroment_Night_Gameplay, "Welcome, night owl"),
        };
        splash?.SetActive(true);
        Assignbackground = picture;
        sbartemp = bar;
        menuBackdrop?.SetActive(true);
        tableBackdrop?.SetActive(true);
        Engine.Log.Info(greeting);
        Assignimage();
        if (sbartemp != null)
        {
            sbartemp.Size = Engine.Clock.DeltaTime / 2f;
        }
        sbarcount = true;
    }

    private void Assignimage()
    {
        SceneObject?[] panels =
        [
            Home, Profile_Panel, Main_Storepnl, helppnl, Become_VIP_Panel, settinpnl, offline_Play, Online_play,
            Play_with_Friend, Knock_out_Cups, Clubs_fight_mode, T_2VS2, Club_Home, Club_Member, Club_achievement,
            VIP_Help_screen, Game_Screen_Pnl, Friend_pnl_38, Region_pnl_38, Global_pnl_38, Daily_Task,
        ];
        foreach (var panel in panels)
        {
            if (panel?.GetComponent<Image>() is { } image)
            {
                image.Picture = Assignbackground;
            }
        }
    }
}
