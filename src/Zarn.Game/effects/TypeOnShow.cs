using Zarn.Platform.Scene;
using Zarn.Platform.Widgets;

namespace Zarn.Game.Effects;

/// Types its label's text in afresh every time the label is shown.
public sealed class TypeOnShow : Component
{
    private string? text;

    /// Seconds the typing is planned to take.
    public float Seconds { get; set; } = 1f;

    public float Delay { get; set; }

    protected override void OnEnable()
    {
        var label = SceneObject.GetComponent<Label>();
        if (label == null)
        {
            return;
        }
        // The text the scene gave the label is the one to type, however often it is shown.
        text ??= label.Text;
        if (text.Length == 0)
        {
            return;
        }
        label.Text = "";
        var typing = SceneObject.GetComponent<TextAppearEffect>() ?? SceneObject.AddComponent<TextAppearEffect>();
        typing.StartTextAppear(text, Seconds, Delay);
    }
}
