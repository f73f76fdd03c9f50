using Zarn.Platform.Mathx;
using Zarn.Platform.Scene;
using Zarn.Platform.Widgets;

namespace Zarn.Game.Scene;

/// A question over a screen: a veil with a box, a wrapped line and two buttons.
internal static class AskDialog
{
    /// A veil with a box, a wrapped line and two buttons; starts hidden.
    public static (SceneObject Veil, Label Text) Build(SceneObject parent, string name, string yes, Action onYes, string no, Action onNo)
    {
        var veil = Ui.Panel(parent, name, Color.FromBytes(0, 0, 0, 150));
        var box = Ui.Box(veil, "Box", Ui.V(0, 30), Ui.V(640, 300), Ui.PanelColor with { A = 1f }, Art.Round(28)).SceneObject;
        Ui.Box(box, "Frame", Ui.V(0, 0), Ui.V(640, 300), Ui.Accent with { A = 0.6f }, Art.Outline(28, 3)).RaycastTarget = false;
        var text = MenuKit.Paragraph(box, "Text", "", Ui.V(0, -50), Ui.V(560, 120), 32f, TextAlign.Center);
        text.Bold = true;
        Ui.Button(box, no, no, Ui.V(-140, 80), Ui.V(240, 70), onNo, Ui.Secondary);
        Ui.Button(box, yes.Replace(" ", ""), yes, Ui.V(140, 80), Ui.V(240, 70), onYes, Ui.Danger);
        veil.SetActive(false);
        return (veil, text);
    }
}
