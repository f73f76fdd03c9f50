using Zarn.Platform.Scene;
using Zarn.Platform.Widgets;

namespace Zarn.Game.Effects;

/// Rolls its label onto its text, swelling and settling from the left, every time the label is shown.
public sealed class RollOnShow : Component
{
    private string? text;

    public float Seconds { get; set; } = 1.5f;

    public float Delay { get; set; }

    protected override void OnEnable()
    {
        var label = SceneObject.GetComponent<Label>();
        if (label == null)
        {
            return;
        }
        text ??= label.Text;
        if (text.Length == 0)
        {
            return;
        }
        label.Text = text;
        var roll = SceneObject.GetComponent<RollingTextEffect>() ?? SceneObject.AddComponent<RollingTextEffect>();
        roll.StartCounting(text, Seconds, scaleEffect: true, isUsingSpecialEffect: true, delay: Delay);
    }
}
