using Zarn.Platform.Audio;
using Zarn.Platform.Scene;

namespace Zarn.Game.Menu;

/// One music at a time, as the saved settings say, from the first frame on: the menu's tune away from the table,
/// the table's own tune once a match has started it, never both; "Music" saved off silences both, "Sound" saved
/// off silences the dealing sound. A setting never saved leaves the scene's sound as it is (a new player hears it).
public sealed class MusicDirector : Component
{
    /// The menu's music source (the menu controller's background_sound_ref).
    public AudioSource? MenuMusic { get; set; }

    /// The table's one source, which carries the dealing sound and then the table music.
    public AudioSource? TableSource { get; set; }

    /// The clip the table plays as its music; any other clip on the table source is a sound effect.
    public Func<SoundClip?>? TableMusic { get; set; }

    /// Whether the table screen is what the player sees.
    public Func<bool>? AtTable { get; set; }

    /// Whether the stored settings let the music, or the sound effects, play.
    public static bool Allows(Zarn.Platform.Prefs.IPreferenceStore prefs, string key) => !prefs.HasKey(key) || prefs.GetInt(key) == 1;

    protected override void Start() => Direct();

    protected override void LateUpdate() => Direct();

    private void Direct()
    {
        var prefs = Engine.Preferences;
        var music = Allows(prefs, PrefKeys.Music);
        var atTable = AtTable?.Invoke() ?? false;
        if (MenuMusic is { } menu)
        {
            if (music && !atTable && menu.SceneObject.ActiveInHierarchy)
            {
                if (!menu.IsPlaying)
                {
                    menu.Play();
                }
            }
            else if (menu.IsPlaying)
            {
                menu.Stop();
            }
        }

        if (TableSource is { IsPlaying: true } table)
        {
            var isMusic = table.Clip != null && table.Clip == TableMusic?.Invoke();
            if (isMusic ? !music || !atTable : !Allows(prefs, PrefKeys.Sound))
            {
                table.Stop();
            }
        }
    }
}
