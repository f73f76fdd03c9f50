using Zarn.Platform.Mathx;
using Zarn.Platform.Scene;
using Zarn.Platform.Widgets;

namespace Zarn.Game.Scene;

/// The pieces the mode panels share: the panel of a mode this version does not have, and the row of four player
/// slots the chosen mode shows.
internal static class ModeScreens
{
    private static readonly (string Panel, string Title, string About, string Tag, string Later)[] LaterModes =
    [
        ("Clubs_fight_mode", "Club Fight", "Join a club and play for it against the players of another club.",
            "Not in this version", "Club Fight is not part of this version of the game. Try an offline match or 2 VS 2 instead."),
    ];

    /// Builds the panels of the modes this version does not have, hidden, under parent. leave(name) closes one;
    /// playOffline(name) closes it and opens the offline panel instead.
    public static IReadOnlyList<SceneObject> BuildLater(SceneObject parent, Action<string> leave, Action<string> playOffline)
    {
        var panels = new List<SceneObject>();
        foreach (var (name, title, about, note, later) in LaterModes)
        {
            var panel = MenuKit.Page(parent, name, title, () => leave(name));
            var card = MenuKit.CardBox(panel, "Card", Ui.V(0, -60), Ui.V(760, 230)).SceneObject;
            var tag = Ui.Box(card, "NotYet", Ui.V(0, -72), Ui.V(360, 50), Color.FromBytes(214, 120, 40), Art.Round(25));
            tag.RaycastTarget = false;
            Ui.Text(tag.SceneObject, "Caption", note, Ui.V(0, 0), Ui.V(340, 44), 26f).Bold = true;
            MenuKit.Paragraph(card, "About", about, Ui.V(0, 0), Ui.V(680, 70), 26f, TextAlign.Center);
            MenuKit.Paragraph(card, "Later", later,
                Ui.V(0, 70), Ui.V(680, 60), 20f, TextAlign.Center).Color = Ui.Muted;
            Ui.Button(panel, "PlayOffline", "Play offline instead", Ui.V(0, -70), Ui.V(380, 72),
                () => playOffline(name), Ui.Primary, 28f, Ui.Bottom);
            panels.Add(panel);
        }
        return panels;
    }

    /// Builds the four player slots (player1 .. player4), hidden, under parent. The first shows the player's
    /// avatar, mirrored from the home panel's badge.
    public static (SceneObject Row, IReadOnlyList<SceneObject> Slots) BuildPlayerSlots(SceneObject parent, Func<Image?> playerAvatar)
    {
        var row = Ui.Fill(parent, "ModePlayers");
        var slots = new List<SceneObject>();
        float[] xs = [-150, 150, -450, 450];
        for (var i = 0; i < 4; i++)
        {
            var slot = Ui.Node(row, "player" + (i + 1), Ui.V(xs[i], 150), Ui.V(220, 170));
            slot.AddComponent(new Image { Color = MenuKit.Card, Picture = Art.Round(24), RaycastTarget = false });
            var ring = Ui.Box(slot, "Badge", Ui.V(0, -22), Ui.V(104, 104), i == 0 ? MenuKit.Gold : Ui.Muted, Art.Circle());
            ring.RaycastTarget = false;
            var face = Ui.Box(slot, "Avatar", Ui.V(0, -22), Ui.V(92, 92), Color.White, i == 0 ? Art.Avatar(0) : Art.Icon("user"));
            face.RaycastTarget = false;
            if (i == 0)
            {
                face.SceneObject.AddComponent(new PictureMirror { Target = face, Source = playerAvatar });
            }
            else
            {
                face.Color = Ui.Ink.WithAlpha(0.6f);
            }
            Ui.Text(slot, "Name", i == 0 ? "You" : "Waiting…", Ui.V(0, 55), Ui.V(200, 36), 24f, i == 0 ? Ui.Ink : Ui.Muted).Bold = i == 0;
            slots.Add(slot);
        }
        return (row, slots);
    }
}
