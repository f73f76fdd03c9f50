using Zarn.Platform.Mathx;
using Zarn.Platform.Scene;

namespace Zarn.Platform.Widgets;

/// Something drawn in its object's rectangle; it can be the target the pointer hits.
public abstract class Graphic : Component
{
    public Color Color
    {
        get => _color;
        set => SetDrawn(ref _color, value);
    }

    private Color _color = Color.White;

    /// Whether the pointer can hit this graphic (and so the handlers of its object and ancestors).
    public bool RaycastTarget { get; set; } = true;

    protected internal override void ResetTo(Component template)
    {
        base.ResetTo(template);
        var t = (Graphic)template;
        Color = t._color;
        RaycastTarget = t.RaycastTarget;
    }
}
