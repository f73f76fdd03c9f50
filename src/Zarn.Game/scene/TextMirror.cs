using Zarn.Platform.Scene;
using Zarn.Platform.Widgets;

namespace Zarn.Game.Scene;

/// Shows the same text as another label (the home score on the rankings).
public sealed class TextMirror : Component
{
    public Label? Target { get; set; }

    public Func<Label?>? Source { get; set; }

    protected override void LateUpdate()
    {
        if (Target != null && Source?.Invoke() is { } source)
        {
            Target.Text = source.Text;
        }
    }
}
