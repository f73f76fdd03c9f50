using Zarn.Platform.Scene;
using Zarn.Platform.Widgets;

namespace Zarn.Game.Effects;

/// Replays a text effect on its label every time the label is shown.
public abstract class LabelOnShow : Component
{
    private string? text;

    /// Seconds the effect is planned to take.
    public abstract float Seconds { get; set; }

    public float Delay { get; set; }

    /// Starts the effect on the label's own text, which is never empty here.
    protected abstract void Play(Label label, string text);

    protected override void OnEnable()
    {
        var label = SceneObject.GetComponent<Label>();
        if (label == null)
        {
            return;
        }
        // The text the scene gave the label is the one to replay, however often it is shown: by the time the label
        // shows again the last run may have left it half typed or rolled.
        text ??= label.Text;
        if (text.Length > 0)
        {
            Play(label, text);
        }
    }
}
