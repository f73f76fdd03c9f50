using Zarn.Game.Table;
using Zarn.Platform.Mathx;
using Zarn.Platform.Scene;
using Zarn.Platform.Widgets;

namespace Zarn.Game.Scene;

/// The table's words: the notice line over the human's hand and the mark on a card the timer played.
public sealed partial class ZarnScene
{
    private void BuildTableNotice(SceneObject root)
    {
        var holder = At(root, "TableNotice", 640, 0, 0, 0);
        var notice = holder.AddComponent<TableNotice>();
        // Just above the human's row, where the eye is while playing.
        var bubble = Ui.Box(root, "NoticeBubble", Ui.V(640, 536), Ui.V(520, 50), Color.FromBytes(12, 20, 30, 225), Art.Round(24),
            Ui.TopLeft);
        bubble.RaycastTarget = false;
        var label = Ui.Fill(bubble.SceneObject, "Text").AddComponent(new Label { FontSize = 26f, Color = Ui.Ink, Bold = true, ShrinkToFit = true });
        Ui.Fill(bubble.SceneObject, "Edge").AddComponent(new Image { Color = Ui.Accent with { A = 0.7f }, Picture = Art.Outline(24, 2), RaycastTarget = false });
        bubble.SceneObject.SetActive(false);
        notice.Bubble = bubble.SceneObject;
        notice.MessageLabel = label;
        TableScreen.Notice = notice;
        BuildTableKeys(root);
    }

    /// The keys of the table and the ring around the card they chose (over the hand).
    private void BuildTableKeys(SceneObject root)
    {
        var ring = Ui.Node(root, "KeySelection", Ui.V(0, 0), Ui.V(Art.CardWidth, Art.CardHeight), Ui.TopLeft);
        ring.AddComponent(new Image { Color = Ui.Accent, Picture = Art.Outline(14, 4, 100, 140), RaycastTarget = false });
        ring.SetActive(false);
        TableScreen.Keys = root.AddComponent(new TableKeys { Table = Table, Selection = ring });
        root.AddComponent(new DeckColoursView { Screen = TableScreen });
        BuildLeaveDialog(root);
    }

    /// The focus ring over everything and the Escape key; added last, so the ring is drawn on top.
    private void BuildKeyboardFocus()
    {
        // The outline the menu's cards wear, so it is painted from the first frame on; doubled for weight.
        var ring = Ui.Node(Content, "FocusRing", Ui.V(0, 0), Ui.V(10, 10), Ui.TopLeft);
        ring.AddComponent(new Image { Color = Ui.Accent, Picture = Art.Outline(24, 2), RaycastTarget = false });
        Ui.Node(ring, "Inner", Ui.V(0, 0), Ui.V(4, 4))
            .AddComponent(new Image { Color = Ui.Accent, Picture = Art.Outline(24, 2), RaycastTarget = false });
        ring.SetActive(false);
        KeyboardFocus = Content.AddComponent(new KeyboardFocus { Ring = ring, Content = Content });
    }

    /// Tab's focus ring and the Escape key.
    public KeyboardFocus KeyboardFocus { get; private set; } = null!;

    /// A small "TIMER" tag over the top of a card, shown while the timer's play of it is the card in force.
    private static void BuildTimerMark(SceneObject card)
    {
        var mark = Ui.Node(card, "TimerMark", Ui.V(0, -Art.CardHeight / 2f + 4f), Ui.V(84, 26));
        mark.AddComponent(new Image { Color = Ui.Accent, Picture = Art.Round(12), RaycastTarget = false });
        var text = Ui.Fill(mark, "Text").AddComponent(new Label { Text = "TIMER", FontSize = 18f, Color = Ui.DarkInk, Bold = true });
        text.ShrinkToFit = true;
        mark.SetActive(false);
    }
}
