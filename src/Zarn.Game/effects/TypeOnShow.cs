using Zarn.Platform.Widgets;

namespace Zarn.Game.Effects;

/// Types its label's text in afresh every time the label is shown.
public sealed class TypeOnShow : LabelOnShow
{
    public override float Seconds { get; set; } = 1f;

    protected override void Play(Label label, string text)
    {
        label.Text = "";
        var typing = SceneObject.GetComponent<TextAppearEffect>() ?? SceneObject.AddComponent<TextAppearEffect>();
        typing.StartTextAppear(text, Seconds, Delay);
    }
}
