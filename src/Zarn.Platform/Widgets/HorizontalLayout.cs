using System.Numerics;
using Zarn.Platform.Scene;

namespace Zarn.Platform.Widgets;

/// Lays the active children of its object out in a centred row (a hand of cards). When the row would be wider
/// than the object's rectangle the children overlap instead. A child being dragged, or marked LayoutIgnored
/// (a card in flight), is left where it is. With Smoothing above 0 children glide to their places.
public sealed class HorizontalLayout : Component
{
    /// Gap between neighbours in canvas units; negative values overlap.
    public float Spacing { get; set; } = 8f;

    /// Width each child takes in the row; 0 uses the child's own rectangle width.
    public float ChildWidth { get; set; }

    /// Widest the row may get; 0 uses the object's rectangle width.
    public float MaxWidth { get; set; }

    /// Higher is snappier; 0 places the children at once.
    public float Smoothing { get; set; }

    /// Lay the row out top to bottom instead of left to right.
    public bool Vertical { get; set; }

    protected internal override void LateUpdate() => Arrange(Smoothing > 0 ? Engine.Clock.UnscaledDeltaTime : 0f);

    /// Places every child at its slot now.
    public void Snap() => Arrange(0f);

    private void Arrange(float dt)
    {
        var children = SceneObject.ChildList;
        var n = 0;
        var natural = 0f;
        for (var i = 0; i < children.Count; i++)
        {
            var c = children[i];
            if (!c.ActiveSelf)
            {
                continue;
            }
            natural += Extent(c);
            n++;
        }
        if (n == 0)
        {
            return;
        }
        var limit = MaxWidth > 0 ? MaxWidth : Vertical ? SceneObject.Size.Y : SceneObject.Size.X;
        var spacing = Spacing;
        var total = natural + spacing * (n - 1);
        if (limit > 0 && total > limit && n > 1)
        {
            spacing = (limit - natural) / (n - 1);
            total = limit;
        }
        var cursor = -total / 2f;
        // The row is centred in the rectangle, wherever the pivot (the local origin) sits.
        var centre = (new Vector2(0.5f, 0.5f) - SceneObject.Pivot) * SceneObject.Size;
        var events = SceneObject.Engine?.Events;
        var k = dt > 0 ? 1f - MathF.Exp(-Smoothing * dt) : 1f;
        for (var i = 0; i < children.Count; i++)
        {
            var c = children[i];
            if (!c.ActiveSelf)
            {
                continue;
            }
            var w = Extent(c);
            var along = cursor + w / 2f;
            cursor += w + spacing;
            if (c.LayoutIgnored || events != null && events.IsDragging(c))
            {
                continue;
            }
            var target = centre + (Vertical ? new Vector2(0f, along) : new Vector2(along, 0f)) + (c.Pivot - new Vector2(0.5f, 0.5f)) * c.Size;
            var lp = c.LocalPosition;
            var cur = new Vector2(lp.X, lp.Y);
            var next = k >= 1f ? target : cur + (target - cur) * k;
            c.LocalPosition = new Vector3(next, lp.Z);
        }
    }

    private float Extent(SceneObject c) => ChildWidth > 0 ? ChildWidth : Vertical ? c.Size.Y : c.Size.X;
}
