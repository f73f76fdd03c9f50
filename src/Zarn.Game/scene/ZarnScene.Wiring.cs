namespace Zarn.Game.Scene;

// Handing the built screens' parts to the controllers that drive them.
public sealed partial class ZarnScene
{
    private void WireStore()
    {
        Menu.Main_Storepnl = StorePanel;
        Menu.special_store = SpecialStorePage;
        Menu.Coin_store = CoinStorePage;
    }

    private void WireSettings()
    {
        Menu.settinpnl = SettingsPanel;
        Menu.music_on = SettingsParts.MusicOn;
        Menu.music_off = SettingsParts.MusicOff;
        Menu.sound_on = SettingsParts.SoundOn;
        Menu.sound_off = SettingsParts.SoundOff;
    }

    private void WireHelp() => Menu.helppnl = HelpPanel;

    private void WireGift()
    {
        GiftCheck.GiftPanel = GiftPanel;
        GiftCheck.Menu_Camera = MenuCamera;
    }

    private void WireBackdrops()
    {
        var m = Menu;
        var (menu, table) = (BackdropParts.MenuSkies, BackdropParts.TableSkies);
        (m.Enviroment_Day, m.Enviroment_Morning, m.Enviroment_Evening, m.Enviroment_Night) = (menu[0], menu[1], menu[2], menu[3]);
        (m.Enviroment_Day_Gameplay, m.Enviroment_Morning_Gameplay, m.Enviroment_Evening_Gameplay, m.Enviroment_Night_Gameplay) =
            (table[0], table[1], table[2], table[3]);
        m.Night_Moon = Moon;
        Backdrops.AddComponent(new VisibleWhileAnyShown { Target = TableBackdrops, Watched = () => [Menu.Game_Screen_Pnl] });
    }

    private void WireSplash()
    {
        var m = Menu;
        var panels = SplashParts.Panels;
        (m.splashpnl_Day, m.sbar_Day, m.splashpnl_Day_img) = panels[0];
        (m.splashpnl_Morning, m.sbar_morning, m.splashpnl_Morning_img) = panels[1];
        (m.splashpnl_evening, m.sbar_evening, m.splashpnl_evening_img) = panels[2];
        (m.splashpnl_night, m.sbar_night, m.splashpnl_night_img) = panels[3];
        m.fillbar = LoadingBar;
    }

    // With a realtime database the accounts route the start-up (home, the first sign-up panel or the sign-in
    // panel), so the splash only closes; the start-up wait fills the moment between the splash and the first screen.
    private void WireStartupRouting()
    {
        // Without a realtime database nothing can tell a new device from a known one: the splash then leads home.
        SplashLeadsHome = Services.RealtimeDatabase is null;
        if (SplashLeadsHome)
        {
            StartupWait.SetActive(false);
            return;
        }

        var cover = StartupWait.AddComponent<StartupCover>();
        // A match taken back at start-up is a first screen too: the cover must not stay over its table.
        foreach (var screen in new[] { Menu.Home, FirstSignUpPanel, SignInPanel, TableScreen.Root })
        {
            if (screen is not null)
            {
                cover.WaitsFor.Add(screen);
            }
        }
    }
}
