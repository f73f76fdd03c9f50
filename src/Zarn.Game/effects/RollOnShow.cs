using Zarn.Platform.Widgets;

namespace Zarn.Game.Effects;

/// Rolls its label onto its text, swelling and settling from the left, every time the label is shown.
public sealed class RollOnShow : LabelOnShow
{
    public override float Seconds { get; set; } = 1.5f;

    protected override void Play(Label label, string text)
    {
        label.Text = text;
        var roll = SceneObject.GetComponent<RollingTextEffect>() ?? SceneObject.AddComponent<RollingTextEffect>();
        roll.StartCounting(text, Seconds, scaleEffect: true, isUsingSpecialEffect: true, delay: Delay);
    }
}
