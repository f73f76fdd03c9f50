using Zarn.Game.Menu;
using Zarn.Platform.Audio;

namespace Zarn.Game.Tests.Menu;

public sealed class SettingsTests
{
    private static MenuFixture Home() => new MenuFixture(new DateTime(2026, 4, 4, 11, 0, 0)).AtHome();

    private static (AudioSource Click, AudioSource Music) Sources(MenuFixture f) =>
        (f.Menu.onclick_sound_ref!.GetComponent<AudioSource>()!, f.Menu.background_sound_ref!.GetComponent<AudioSource>()!);

    [Fact]
    public void Before_anything_is_stored_both_switches_show_off_and_saving_untouched_stores_both_on()
    {
        var f = Home();
        f.Host.Click(f.Menu.Home!.FindDeep("SettingsButton")!);
        Assert.False(f.Menu.music_on!.ActiveSelf);
        Assert.True(f.Menu.music_off!.ActiveSelf);
        Assert.False(f.Menu.sound_on!.ActiveSelf);
        Assert.True(f.Menu.sound_off!.ActiveSelf);

        f.Host.Click(f.Menu.settinpnl!.FindDeep("Save")!);
        Assert.Equal(1, f.Preferences.GetInt(PrefKeys.Music));
        Assert.Equal(1, f.Preferences.GetInt(PrefKeys.Sound));
        var (click, music) = Sources(f);
        Assert.Equal(1f, click.Volume);
        Assert.Equal(1f, music.Volume);
        Assert.False(f.Menu.settinpnl.ActiveSelf);
    }

    [Fact]
    public void Flipping_music_off_and_leaving_without_saving_changes_no_volume_and_nothing_stored()
    {
        var f = Home();
        f.Preferences.SetInt(PrefKeys.Music, 1);
        f.Host.Click(f.Menu.Home!.FindDeep("SettingsButton")!);
        Assert.True(f.Menu.music_on!.ActiveSelf);
        f.Host.Click(f.Menu.music_on);
        Assert.True(f.Menu.music_off!.ActiveSelf);
        Assert.False(f.Menu.music_on.ActiveSelf);

        f.Host.Click(f.Menu.settinpnl!.Find("Back")!);
        Assert.Equal(1, f.Preferences.GetInt(PrefKeys.Music));
        Assert.Equal(1f, Sources(f).Music.Volume);
        Assert.True(f.Menu.Home.ActiveInHierarchy);
    }

    [Fact]
    public void Sound_off_saved_silences_the_clicks_only_and_shows_off_next_time()
    {
        var f = Home();
        f.Host.Click(f.Menu.Home!.FindDeep("SettingsButton")!);
        f.Menu.stop_sound();
        f.Host.Click(f.Menu.settinpnl!.FindDeep("Save")!);
        var (click, music) = Sources(f);
        Assert.Equal(0, f.Preferences.GetInt(PrefKeys.Sound));
        Assert.Equal(0f, click.Volume);
        Assert.Equal(1f, music.Volume);

        f.Menu.on_setting_click();
        Assert.True(f.Menu.sound_off!.ActiveSelf);
        Assert.False(f.Menu.sound_on!.ActiveSelf);
        Assert.True(f.Menu.music_on!.ActiveSelf);
    }

    [Fact]
    public void Music_saved_off_stays_off_when_a_later_launch_saves_only_a_sound_change()
    {
        // Music was turned off and saved in an earlier launch; this launch's switches start from scratch.
        var f = Home();
        f.Preferences.SetInt(PrefKeys.Music, 0);
        f.Preferences.SetInt(PrefKeys.Sound, 1);
        f.Host.Click(f.Menu.Home!.FindDeep("SettingsButton")!);
        Assert.True(f.Menu.music_off!.ActiveSelf);
        f.Host.Click(f.Menu.sound_on!);
        f.Host.Click(f.Menu.settinpnl!.FindDeep("Save")!);

        Assert.Equal(0, f.Preferences.GetInt(PrefKeys.Music));
        Assert.Equal(0, f.Preferences.GetInt(PrefKeys.Sound));
        var (click, music) = Sources(f);
        Assert.Equal(0f, music.Volume);
        Assert.Equal(0f, click.Volume);

        f.Host.Click(f.Menu.Home.FindDeep("SettingsButton")!);
        Assert.True(f.Menu.music_off.ActiveSelf);
        Assert.True(f.Menu.sound_off!.ActiveSelf);
    }

    [Fact]
    public void Music_plays_from_the_start_and_every_button_clicks()
    {
        var f = Home();
        var (click, music) = Sources(f);
        Assert.True(music.IsPlaying);
        Assert.True(music.Loop);
        Assert.False(click.IsPlaying);
        f.Host.Click(f.Menu.Home!.FindDeep("HelpButton")!);
        Assert.True(click.IsPlaying);
    }

    [Fact]
    public void Vibrate_buzzes_once()
    {
        var f = Home();
        f.Host.Click(f.Menu.Home!.FindDeep("SettingsButton")!);
        f.Host.Click(f.Menu.settinpnl!.FindDeep("VibrateTest")!);
        Assert.Equal(1, ((RecordingVibration)f.Device.Vibration).Count);
    }

    [Fact]
    public void A_pause_holds_game_time_until_resumed_whatever_the_connection_does()
    {
        var f = Home();
        var gate = TimeScaleGate.Of(f.Host.Engine);
        f.Menu.pause_gameplay();
        Assert.Equal(0f, f.Host.Engine.Clock.TimeScale);
        gate.Offline = true;
        gate.Offline = false;
        Assert.Equal(0f, f.Host.Engine.Clock.TimeScale);
        f.Menu.resume_gameplay();
        Assert.Equal(1f, f.Host.Engine.Clock.TimeScale);
        gate.Offline = true;
        Assert.Equal(0f, f.Host.Engine.Clock.TimeScale);
        gate.Offline = false;
        Assert.Equal(1f, f.Host.Engine.Clock.TimeScale);
    }
}

public sealed class TableSettingsTests
{
    [Fact]
    public void The_table_choices_are_stored_when_clicked_and_shown_again_when_the_panel_opens()
    {
        var f = new MenuFixture(new DateTime(2026, 4, 4, 11, 0, 0)).AtHome();
        f.Host.Click(f.Menu.Home!.FindDeep("SettingsButton")!);
        var panel = f.Menu.settinpnl!;
        f.Host.Click(panel.FindDeep("GameSpeed_Fast")!);
        f.Host.Click(panel.FindDeep("TurnTimer_Relaxed")!);
        f.Host.Click(panel.FindDeep("DeckColours_Fourcolours")!);
        f.Host.Click(panel.FindDeep("DeckColours_Standard")!);
        Assert.Equal((1, 1, 0), (f.Preferences.GetInt(PrefKeys.GameSpeed), f.Preferences.GetInt(PrefKeys.TurnTimer),
            f.Preferences.GetInt(PrefKeys.DeckColours)));
        f.Host.Click(panel.Find("Back")!);
        f.Preferences.SetInt(PrefKeys.GameSpeed, 0);
        f.Host.Click(f.Menu.Home!.FindDeep("SettingsButton")!);
        Assert.Equal(Zarn.Game.Scene.Ui.Secondary, panel.FindDeep("GameSpeed_Fast")!.RequireComponent<Zarn.Platform.Widgets.Image>().Color);
        Assert.NotEqual(Zarn.Game.Scene.Ui.Secondary, panel.FindDeep("GameSpeed_Normal")!.RequireComponent<Zarn.Platform.Widgets.Image>().Color);
        Assert.NotEqual(Zarn.Game.Scene.Ui.Secondary, panel.FindDeep("TurnTimer_Relaxed")!.RequireComponent<Zarn.Platform.Widgets.Image>().Color);
    }

    [Fact]
    public void With_the_shake_switched_off_neither_the_test_button_nor_the_human_s_turn_shakes()
    {
        var f = new MenuFixture(new DateTime(2026, 4, 4, 11, 0, 0)).AtHome();
        var vibration = (RecordingVibration)f.Device.Vibration;
        f.Host.Click(f.Menu.Home!.FindDeep("SettingsButton")!);
        var panel = f.Menu.settinpnl!;
        f.Host.Click(panel.FindDeep("VibrateTest")!);
        Assert.Equal(1, vibration.Count);
        f.Host.Click(panel.FindDeep("ShakeSwitch")!);
        Assert.Equal(1, f.Preferences.GetInt(PrefKeys.ShakeOff));
        f.Host.Click(panel.FindDeep("VibrateTest")!);
        f.Scene.Table.Howmanyplayer(2);
        f.Scene.Table.Readytodrop();
        Assert.Equal(1, vibration.Count);
    }
}
