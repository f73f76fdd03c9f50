using Zarn.Platform.Audio;
using Zarn.Platform.Scene;

namespace Zarn.Game.Menu;

/// The settings panel: two switches kept pending until saved, vibration, and holding game time.
public sealed partial class Evilcontroller
{
    /// Shows the stored choice on the switches. A stored choice also becomes the pending one, so Save keeps what
    /// the switches show: otherwise a launch's fresh pending "on" would turn saved-off music back on when the
    /// player only changed the sound. A choice never stored leaves the pending one as it was.
    public void on_setting_click()
    {
        var prefs = Engine.Preferences;
        var musicOn = prefs.GetInt(PrefKeys.Music) == 1;
        Mark(music_on, music_off, musicOn);
        if (prefs.HasKey(PrefKeys.Music))
        {
            music = musicOn;
        }
        var soundOn = prefs.GetInt(PrefKeys.Sound) == 1;
        Mark(sound_on, sound_off, soundOn);
        if (prefs.HasKey(PrefKeys.Sound))
        {
            sound = soundOn;
        }
    }

    public void start_music()
    {
        music = true;
        Mark(music_on, music_off, true);
    }

    public void stop_music()
    {
        music = false;
        Mark(music_on, music_off, false);
    }

    public void start_sound()
    {
        sound = true;
        Mark(sound_on, sound_off, true);
    }

    public void stop_sound()
    {
        sound = false;
        Mark(sound_on, sound_off, false);
    }

    public void save_setting()
    {
        var prefs = Engine.Preferences;
        prefs.SetInt(PrefKeys.Music, music ? 1 : 0);
        prefs.SetInt(PrefKeys.Sound, sound ? 1 : 0);
        if (onclick_sound_ref?.GetComponent<AudioSource>() is { } click)
        {
            click.Volume = prefs.GetInt(PrefKeys.Sound);
        }
        if (background_sound_ref?.GetComponent<AudioSource>() is { } background)
        {
            background.Volume = prefs.GetInt(PrefKeys.Music);
        }
    }

    /// At launch the saved choice rules the two menu sources at once; a choice never saved leaves the scene's volume.
    private void ApplyStoredVolumes()
    {
        var prefs = Engine.Preferences;
        if (prefs.HasKey(PrefKeys.Sound) && onclick_sound_ref?.GetComponent<AudioSource>() is { } click)
        {
            click.Volume = prefs.GetInt(PrefKeys.Sound);
        }
        if (prefs.HasKey(PrefKeys.Music) && background_sound_ref?.GetComponent<AudioSource>() is { } background)
        {
            background.Volume = prefs.GetInt(PrefKeys.Music);
        }
    }

    public void vibrate() => TablePreferences.Vibrate(Engine);

    /// Holds game time; the connectivity watch cannot lift this, the player's resume does.
    public void pause_gameplay()
    {
        TimeScaleGate.Of(Engine).Paused = true;
        Engine.Log.Info("Game paused");
    }

    public void resume_gameplay()
    {
        TimeScaleGate.Of(Engine).Paused = false;
        Engine.Log.Info("Game resumed");
    }

    private static void Mark(SceneObject? on, SceneObject? off, bool isOn)
    {
        on?.SetActive(isOn);
        off?.SetActive(!isOn);
    }
}
