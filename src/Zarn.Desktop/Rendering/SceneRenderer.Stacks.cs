using Zarn.Desktop.Art;
using Zarn.Platform.Mathx;
using Zarn.Platform.Scene;
using Zarn.Platform.Widgets;
using Image = Zarn.Platform.Widgets.Image;

namespace Zarn.Desktop.Rendering;

/// Stacks: siblings that draw one and the same picture in one and the same place (the cards of the draw pile).
/// Where the top one's picture is opaque it hides the others whatever they are, so those are drawn only in the
/// frame round it where its picture lets them show (the rounded corners and soft edges), one strip after
/// another, each strip in the siblings' order; the top one is drawn whole as before. The pixels are those of
/// drawing every one whole.
public sealed partial class SceneRenderer
{
    // Screen pixels kept clear of the opaque part's edge, for texture filtering and smaller picture levels.
    private const float StackMargin = 4f;

    // Objects a stacked sibling may have (itself and what is under it, active or not).
    private const int StackBudget = 8;

    /// Draw only what can be seen of stacked siblings (on by default; off draws every one whole).
    public bool SkipCovered { get; set; } = true;

    /// Siblings drawn only round the one on top of them in the last frame, for the bench and the tests.
    public int CoveredDrawn { get; private set; }

    private int _covered;

    private readonly record struct Leaf(SceneObject Object, Image Image, PictureTexture Texture, Affine2 Drawn, int Objects);

    /// Draws the stack that starts at child first, if there is one of two or more; last is its top sibling.
    private bool DrawStack(SceneObject parent, int first, in Affine2 parentWorld, in Affine2 correction, out int last)
    {
        last = first;
        if (!SkipCovered || _order < _cover || !Twins(parent.GetChild(first), parent.GetChild(first + 1))
            || !TryLeaf(parent.GetChild(first), parentWorld, correction, out var bottom))
        {
            return false;
        }
        var count = parent.ChildCount;
        var top = bottom;
        var objects = 0;
        var end = first + 1;
        for (; end < count; end++)
        {
            if (!Twins(parent.GetChild(first), parent.GetChild(end)) || !TryLeaf(parent.GetChild(end), parentWorld, correction, out var next)
                || !SameLeaf(bottom, next))
            {
                break;
            }
            objects += top.Objects;
            top = next;
        }
        if (end - first < 2 || !Fringe(top, out var outer, out var inner))
        {
            return false;
        }
        Span<(int X0, int Y0, int X1, int Y1)> strips =
        [
            (outer.X0, outer.Y0, outer.X1, inner.Y0), (outer.X0, inner.Y1, outer.X1, outer.Y1),
            (outer.X0, inner.Y0, inner.X0, inner.Y1), (inner.X1, inner.Y0, outer.X1, inner.Y1),
        ];
        foreach (var (x0, y0, x1, y1) in strips)
        {
            _scissor.Push(x0, y0, x1 - x0, y1 - y0);
            for (var i = first; i < end - 1; i++)
            {
                TryLeaf(parent.GetChild(i), parentWorld, correction, out var under);
                DrawImage(under.Image, under.Object, under.Drawn, null);
            }
            _scissor.Pop();
        }
        _order += objects;
        _covered += end - first - 1;
        last = end - 1;
        DrawObject(parent.GetChild(last), parentWorld, correction, draggedPass: false);
        return true;
    }

    /// A sibling whose whole drawing is one stretched picture with an opaque middle, on one object, not turned.
    private bool TryLeaf(SceneObject o, in Affine2 parentWorld, in Affine2 correction, out Leaf leaf)
    {
        leaf = default;
        var budget = StackBudget;
        var found = false;
        return o.ActiveInHierarchy && Visit(o, parentWorld, correction, ref leaf, ref found, ref budget) && found && leaf.Drawn.M12 == 0f
            && leaf.Drawn.M21 == 0f && (leaf = leaf with { Objects = Active(o) }).Objects > 0;
    }

    private bool Visit(SceneObject o, in Affine2 parentWorld, in Affine2 correction, ref Leaf leaf, ref bool found, ref int budget)
    {
        if (--budget < 0 || ReferenceEquals(o, _dragged) || o.ClipsChildren)
        {
            return false;
        }
        if (!o.ActiveInHierarchy)
        {
            return true;
        }
        var world = Place(o, parentWorld, correction, out var drawn, out var childCorrection);
        if ((o.HasRect || o.Stretch) && DrawsItself(o, out _))
        {
            if (found || StackImage(o) is not { } image || _atlas.Get(image.Picture!) is not { OpaqueInset: >= 0 } tex)
            {
                return false;
            }
            found = true;
            leaf = new Leaf(o, image, tex, drawn, 0);
        }
        var count = o.ChildCount;
        for (var i = 0; i < count; i++)
        {
            if (!Visit(o.GetChild(i), world, childCorrection, ref leaf, ref found, ref budget))
            {
                return false;
            }
        }
        return true;
    }

    /// The object's one drawing component, when it is a whole, fully opaque-tinted picture and no button tints it.
    private static Image? StackImage(SceneObject o)
    {
        Image? image = null;
        var comps = o.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case { Enabled: false }:
                    break;
                case Image img when image == null && img.Picture != null && img.FillMethod == FillMethod.None && !img.PreserveAspect
                    && img.Color.A >= 1f:
                    image = img;
                    break;
                case Image or RawImage or Label or InputField or Button:
                    return null;
            }
        }
        return image;
    }

    // A quick look before the full one: two siblings placed alike, with as many children.
    private static bool Twins(SceneObject a, SceneObject b) =>
        a.ActiveInHierarchy && b.ActiveInHierarchy && a.ChildCount == b.ChildCount && a.LocalRect == b.LocalRect
        && a.LocalPosition == b.LocalPosition && a.LocalScale == b.LocalScale && a.LocalEulerAngles == b.LocalEulerAngles;

    private static bool SameLeaf(in Leaf a, in Leaf b) =>
        ReferenceEquals(a.Texture, b.Texture) && a.Image.Color == b.Image.Color && a.Object.LocalRect == b.Object.LocalRect && Same(a.Drawn, b.Drawn);

    // Numbered as DrawObject numbers them: the object and its active descendants.
    private int Active(SceneObject o)
    {
        if (!o.ActiveInHierarchy || ReferenceEquals(o, _dragged))
        {
            return 0;
        }
        var n = 1;
        for (var i = 0; i < o.ChildCount; i++)
        {
            n += Active(o.GetChild(i));
        }
        return n;
    }

    /// The top picture's box on the screen and the opaque box inside it, in whole pixels (the inner one rounded in).
    private static bool Fringe(in Leaf top, out (int X0, int Y0, int X1, int Y1) outer, out (int X0, int Y0, int X1, int Y1) inner)
    {
        var r = top.Object.LocalRect;
        var a = top.Drawn.Apply(new System.Numerics.Vector2(r.X, r.Y));
        var b = top.Drawn.Apply(new System.Numerics.Vector2(r.Right, r.Bottom));
        float x0 = MathF.Min(a.X, b.X), y0 = MathF.Min(a.Y, b.Y), x1 = MathF.Max(a.X, b.X), y1 = MathF.Max(a.Y, b.Y);
        var tex = top.Texture.Texture;
        var ix = top.Texture.OpaqueInset * (x1 - x0) / MathF.Max(1, tex.Width) + StackMargin;
        var iy = top.Texture.OpaqueInset * (y1 - y0) / MathF.Max(1, tex.Height) + StackMargin;
        outer = ((int)MathF.Floor(x0) - 1, (int)MathF.Floor(y0) - 1, (int)MathF.Ceiling(x1) + 1, (int)MathF.Ceiling(y1) + 1);
        inner = ((int)MathF.Ceiling(x0 + ix), (int)MathF.Ceiling(y0 + iy), (int)MathF.Floor(x1 - ix), (int)MathF.Floor(y1 - iy));
        return inner.X1 > inner.X0 && inner.Y1 > inner.Y0 && float.IsFinite(x0 + y0 + x1 + y1);
    }
}
