using System.Numerics;
using System.Runtime.CompilerServices;
using Raylib_cs;
using Zarn.Desktop.Art;
using Zarn.Platform.Hosting;
using Zarn.Platform.Mathx;
using Zarn.Platform.Scene;
using Zarn.Platform.Widgets;
using Color = Zarn.Platform.Mathx.Color;
using Image = Zarn.Platform.Widgets.Image;

namespace Zarn.Desktop.Rendering;

/// Draws the scene tree into the window: depth first in child order (later siblings on top), inactive objects
/// skipped, the dragged object last so it floats over everything. The steady-state path allocates nothing.
public sealed partial class SceneRenderer
{
    private readonly PictureAtlas _atlas;
    private readonly FontSet _fonts;
    private readonly ConditionalWeakTable<Component, TextLayout> _layouts = new();
    private readonly ScissorStack _scissor = new();
    private readonly uint _white;
    private SceneObject? _dragged;
    private Affine2 _draggedCorrection;
    private Affine2 _draggedParentWorld;
    private bool _draggedSeen;
    private double _time;
    private float _screenScale = 1f;
    private int _order;
    private int _cover;

    public SceneRenderer(PictureAtlas atlas, FontSet fonts)
    {
        _atlas = atlas;
        _fonts = fonts;
        _white = Rlgl.GetTextureIdDefault();
    }

    private int _replacedSeen;

    /// Draws the whole scene; call between BeginDrawing and EndDrawing.
    public void Draw(Engine engine, Vector2 shake = default)
    {
        var canvas = engine.Canvas;
        _screenScale = canvas.ScaleFactor;
        _time = engine.Clock.UnscaledTime;
        _dragged = engine.Events.Dragged;
        _draggedSeen = false;
        _covered = 0;
        _atlas.NextFrame();
        if (_atlas.Replaced != _replacedSeen)
        {
            // A picture was painted again at the size it is drawn: what was kept shows the old one.
            _replacedSeen = _atlas.Replaced;
            _keptValid = false;
            _layerIncomplete = true;
        }
        var toScreen = new Affine2(canvas.ScaleFactor, 0f, 0f, canvas.ScaleFactor, canvas.Offset.X + shake.X, canvas.Offset.Y + shake.Y);
        Rlgl.DisableBackfaceCulling();
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        _scissor.Reset();
        // Nothing spills into the letterbox bars.
        _scissor.Push(canvas.Offset.X, canvas.Offset.Y, Canvas.ReferenceSize.X * canvas.ScaleFactor, Canvas.ReferenceSize.Y * canvas.ScaleFactor);
        _canvasBox = new Vector4(canvas.Offset.X, canvas.Offset.Y, canvas.Offset.X + Canvas.ReferenceSize.X * canvas.ScaleFactor,
            canvas.Offset.Y + Canvas.ReferenceSize.Y * canvas.ScaleFactor);
        // Software rasterisers pay for every covered pixel: what lies under the last opaque full-canvas picture
        // (the table's sky over the menu's, say) is not drawn at all.
        _order = 0;
        _cover = 0;
        FindCover(engine.Root, Affine2.Identity);
        // What the still layer holds is on the screen already: like what lies under the cover, it is not drawn.
        var still = PrepareStillLayer(engine.Root, toScreen);
        _cover = Math.Max(_cover, still);
        // Screens without a still layer keep their whole frame and draw only what changed.
        if (!DrawKeptFrame(engine.Root, toScreen, allowed: still == 0))
        {
            _order = 0;
            DrawObject(engine.Root, Affine2.Identity, toScreen, draggedPass: false);
            KeepDrawnFrame();
        }
        _scissor.Pop();
        if (_draggedSeen && _dragged is { ActiveInHierarchy: true } d)
        {
            DrawObject(d, _draggedParentWorld, _draggedCorrection, draggedPass: true);
        }
        Raylib.EndBlendMode();
        CoveredDrawn = _covered;
    }

    private void DrawObject(SceneObject o, in Affine2 parentWorld, in Affine2 correction, bool draggedPass)
    {
        if (!o.ActiveInHierarchy)
        {
            return;
        }
        if (!draggedPass && ReferenceEquals(o, _dragged))
        {
            _draggedSeen = true;
            _draggedCorrection = correction;
            _draggedParentWorld = parentWorld;
            return;
        }
        if (!draggedPass && _order >= _stopAt)
        {
            // Drawing the still layer, which ends here.
            return;
        }
        var index = _order;
        var hidden = !draggedPass && _order++ < _cover;
        var world = Place(o, parentWorld, correction, out var drawn, out var childCorrection);
        if ((o.HasRect || o.Stretch) && !hidden && (draggedPass || Touches(index)))
        {
            DrawComponents(o, drawn);
        }
        var clip = o.ClipsChildren && (o.HasRect || o.Stretch);
        if (clip)
        {
            PushClip(o.LocalRect, drawn);
        }
        var count = o.ChildCount;
        for (var i = 0; i < count; i++)
        {
            if (!draggedPass && _stopAt == int.MaxValue && i + 1 < count && DrawStack(o, i, world, childCorrection, out var last))
            {
                i = last;
                continue;
            }
            DrawObject(o.GetChild(i), world, childCorrection, draggedPass: false);
        }
        if (clip)
        {
            _scissor.Pop();
        }
    }

    /// Where an object is drawn: its world transform (returned), the matrix its components are drawn with, and the
    /// correction its children are drawn with (presentation offsets scale and turn about the pivot, move in canvas
    /// units; children follow).
    private static Affine2 Place(SceneObject o, in Affine2 parentWorld, in Affine2 correction, out Affine2 drawn, out Affine2 childCorrection)
    {
        var world = o.LocalToParent.Then(parentWorld);
        var tilted = TryTilt(o, out var tilt);
        if (!tilted && o.VisualOffset == Vector2.Zero && o.VisualScale == 1f && o.VisualRotation == 0f)
        {
            drawn = world.Then(correction);
            childCorrection = correction;
            return world;
        }
        var visual = Affine2.Trs(Vector2.Zero, o.VisualRotation, new Vector2(o.VisualScale, o.VisualScale)).Then(tilt).Then(world);
        visual = new Affine2(visual.M11, visual.M12, visual.M21, visual.M22, visual.Tx + o.VisualOffset.X, visual.Ty + o.VisualOffset.Y);
        drawn = visual.Then(correction);
        childCorrection = world.TryInvert(out var inv) ? inv.Then(visual).Then(correction) : correction;
        return world;
    }

    /// Numbers the objects in drawing order, as DrawObject does, and remembers the last one that hides the whole
    /// canvas. Objects inside a clipping parent or moved by presentation offsets never count.
    private void FindCover(SceneObject o, in Affine2 parentWorld)
    {
        if (!o.ActiveInHierarchy || ReferenceEquals(o, _dragged))
        {
            return;
        }
        var index = _order++;
        var world = o.LocalToParent.Then(parentWorld);
        if ((o.HasRect || o.Stretch) && CoversCanvas(o, world))
        {
            _cover = index;
        }
        if (o.ClipsChildren || o.VisualOffset != Vector2.Zero || o.VisualScale != 1f || o.VisualRotation != 0f || TryTilt(o, out _))
        {
            // Skip the subtree's covers but keep the numbering in step with the drawing pass.
            SkipNumbering(o);
            return;
        }
        var count = o.ChildCount;
        for (var i = 0; i < count; i++)
        {
            FindCover(o.GetChild(i), world);
        }
    }

    private void SkipNumbering(SceneObject o)
    {
        var count = o.ChildCount;
        for (var i = 0; i < count; i++)
        {
            var c = o.GetChild(i);
            if (c.ActiveInHierarchy && !ReferenceEquals(c, _dragged))
            {
                _order++;
                SkipNumbering(c);
            }
        }
    }

    private bool CoversCanvas(SceneObject o, in Affine2 world)
    {
        if (world.M12 != 0f || world.M21 != 0f || o.VisualOffset != Vector2.Zero || o.VisualScale != 1f || o.VisualRotation != 0f)
        {
            return false;
        }
        var comps = o.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Button)
            {
                return false;
            }
        }
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Image { Enabled: true } img || img.Color.A < 1f || img.PreserveAspect
                || img.FillMethod != FillMethod.None && img.FillAmount < 1f)
            {
                continue;
            }
            // Only a picture already painted can be known to hide what lies beneath (asking would paint it).
            if (img.Picture != null && _atlas.Painted(img.Picture) is not { Opaque: true, SliceUnits: 0f })
            {
                continue;
            }
            var r = o.LocalRect;
            var a = world.Apply(new Vector2(r.X, r.Y));
            var b = world.Apply(new Vector2(r.Right, r.Bottom));
            var ref_ = Canvas.ReferenceSize;
            if (MathF.Min(a.X, b.X) <= 0f && MathF.Min(a.Y, b.Y) <= 0f && MathF.Max(a.X, b.X) >= ref_.X && MathF.Max(a.Y, b.Y) >= ref_.Y)
            {
                return true;
            }
        }
        return false;
    }

    // The canvas is flat, but a turn about x or y still shows the way a card turning in the hand does: seen
    // face-on, the object narrows by the cosine of its angle across the axis it turns about (and shows its back
    // past a quarter turn). The squash is in the parent's axes, after the object's own turn about z, and leaves
    // the object's hit area as it is.
    internal static bool TryTilt(SceneObject o, out Affine2 tilt)
    {
        tilt = Affine2.Identity;
        var e = o.LocalEulerAngles;
        if (e.X % 360f == 0f && e.Y % 360f == 0f)
        {
            return false;
        }
        var across = MathF.Cos(e.Y * (MathF.PI / 180f));
        var down = MathF.Cos(e.X * (MathF.PI / 180f));
        var s = o.LocalScale;
        var own = Affine2.Trs(Vector2.Zero, e.Z, new Vector2(s.X, s.Y));
        if (!own.TryInvert(out var back))
        {
            return false;
        }
        tilt = own.Then(new Affine2(across, 0f, 0f, down, 0f, 0f)).Then(back);
        return true;
    }

    private void DrawComponents(SceneObject o, in Affine2 m)
    {
        var comps = o.Components;
        Button? button = null;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Button b)
            {
                button = b;
                break;
            }
        }
        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.Enabled)
            {
                continue;
            }
            switch (c)
            {
                case Image image:
                    DrawImage(image, o, m, button);
                    break;
                case RawImage raw:
                    DrawRawImage(raw, o, m);
                    break;
                case Label label:
                    DrawLabel(label, o, m);
                    break;
                case InputField field:
                    DrawField(field, o, m);
                    break;
            }
        }
    }

    private void PushClip(RectF local, in Affine2 m)
    {
        Span<Vector2> corners = stackalloc Vector2[]
        {
            m.Apply(new Vector2(local.X, local.Y)), m.Apply(new Vector2(local.Right, local.Y)),
            m.Apply(new Vector2(local.X, local.Bottom)), m.Apply(new Vector2(local.Right, local.Bottom)),
        };
        var box = RectF.Enclosing(corners);
        _scissor.Push(box.X, box.Y, box.Width, box.Height);
    }

    private static Color Tint(Color c, Button? b)
    {
        if (b == null)
        {
            return c;
        }
        if (!b.Interactable)
        {
            var grey = (c.R * 0.3f + c.G * 0.59f + c.B * 0.11f) * 0.8f;
            return new Color(grey + (c.R - grey) * 0.25f, grey + (c.G - grey) * 0.25f, grey + (c.B - grey) * 0.25f, c.A * 0.8f);
        }
        return b.IsPressed ? new Color(c.R * 0.78f, c.G * 0.78f, c.B * 0.78f, c.A) : c;
    }
}
