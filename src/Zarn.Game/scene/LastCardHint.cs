using Zarn.Game.Table;
using Zarn.Platform.Mathx;
using Zarn.Platform.Scene;
using Zarn.Platform.Widgets;

namespace Zarn.Game.Scene;

/// Points at the last-card button whenever the human's hand shrinks to one card or grows again, and makes the
/// button look pressable only while a press would make the call; during an online match the room's view says so,
/// and the online table points at the button itself.
public sealed class LastCardHint : Component
{
    private static readonly Color Dim = Color.FromBytes(90, 96, 108, 150);
    private static readonly Color DimInk = Color.FromBytes(200, 204, 212, 150);

    private int lastCount = -1;
    private bool lastOffered;
    private bool? shownPressable;

    public Gameplaycontroll? Table { get; set; }

    public Zarn.Game.Online.OnlineTable? Online { get; set; }

    /// Whether the button shows itself pressable.
    public bool LooksPressable => shownPressable == true;

    /// Whether a press now would make the call, at the online table while its match is on, else offline.
    public bool WouldCount => Online is { Active: true } online ? online.LastCallWouldCount : Table!.LastCallWouldCount;

    protected override void Update()
    {
        var online = Online is { Active: true };
        var pressable = WouldCount;
        if (pressable != shownPressable)
        {
            shownPressable = pressable;
            if (SceneObject.GetComponent<Image>() is { } face)
            {
                face.Color = pressable ? Ui.Danger : Dim;
            }
            if (SceneObject.Find("Caption")?.GetComponent<Label>() is { } caption)
            {
                caption.Color = pressable ? Ui.Ink : DimInk;
            }
        }
        var hand = Table?.player_0;
        // Only once a card is turned up: the deal passes through one card in hand on its way to five.
        var count = Table!.centerboardtable?.ChildCount > 0 ? hand?.ChildCount ?? -1 : -1;
        if (online)
        {
            lastCount = -1;
            return;
        }
        // The hand points at the button only while a press would make the call: once made (or made earlier in
        // the match, which covers the rest of it) it would point at a dimmed button.
        var offered = count == 1 && pressable;
        if (hand == null || (count == lastCount && offered == lastOffered))
        {
            return;
        }
        lastCount = count;
        lastOffered = offered;
        if (offered || count != 1)
        {
            Table.show_lastcard_hand();
        }
        else if (Table.lastcard_Hand is { } pointer)
        {
            pointer.SetActive(false);
            pointer.GetComponent<Zarn.Platform.Widgets.AnimationPlayer>()?.Stop();
        }
    }
}
