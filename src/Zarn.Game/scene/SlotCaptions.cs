using Zarn.Platform.Scene;
using Zarn.Platform.Widgets;

namespace Zarn.Game.Scene;

/// While an offline mode's panel is shown, the menu's player slots say who will play the other seats (a computer,
/// the cup round's rival, the 2 VS 2 partner and rivals) instead of the online lobby's "Waiting…"; once the panel
/// is hidden, a slot still showing its caption reads "Waiting…" again, for the online panels that share them.
public sealed class SlotCaptions : Component
{
    public ZarnScene? Scene { get; set; }

    /// The words under a slot (1 to 3) while the panel is shown.
    public Func<int, string>? Caption { get; set; }

    private readonly string?[] _written = new string?[4];

    protected override void OnEnable() => Apply();

    protected override void OnDisable()
    {
        for (var i = 1; i < 4; i++)
        {
            if (_written[i] is { } text && NameOf(i) is { Text: var shown } name && shown == text)
            {
                name.Text = Online.OnlineLobby.WaitingText;
            }
            _written[i] = null;
        }
    }

    /// Writes the captions again (the cup's next round changed while its panel was shown).
    public void Apply()
    {
        for (var i = 1; i < 4 && Caption != null; i++)
        {
            if (NameOf(i) is { } name)
            {
                name.Text = _written[i] = Caption(i);
            }
        }
    }

    private Label? NameOf(int slot) =>
        Scene != null && slot < Scene.PlayerSlots.Count ? Scene.PlayerSlots[slot].Find("Name")?.GetComponent<Label>() : null;
}
