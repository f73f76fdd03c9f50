using Zarn.Platform.Scene;
using Zarn.Platform.Widgets;

namespace Zarn.Game.Scene;

/// Keeps a label on a stored text (the player's name), with a fallback while nothing is stored.
public sealed class PreferenceText : Component
{
    public string Key { get; set; } = "";

    public string Fallback { get; set; } = "";

    public Label? Target { get; set; }

    protected override void Update()
    {
        if (Target == null)
        {
            return;
        }
        var value = Engine.Preferences.GetString(Key);
        Target.Text = value.Length > 0 ? value : Fallback;
    }
}
