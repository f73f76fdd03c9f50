using Raylib_cs;
using Zarn.Platform.Mathx;
using Zarn.Platform.Scene;
using Zarn.Platform.Widgets;
using Image = Zarn.Platform.Widgets.Image;

namespace Zarn.Desktop.Rendering;

/// The kept frame, for screens without a still layer (the home screen and the menus): the last frame's pixels are
/// kept in a texture of the window's size and copied to the screen, and only the boxes where something changed
/// are drawn again over them (a drifting cloud, a label's new text, a pressed button), everything that touches
/// such a box drawn in its drawing order and cut to the box by the scissor; those boxes of the screen are then
/// copied back into the texture for the next frame. What changed comes from the scene's change counts
/// (DrawVersion) and from where each object lands on the screen; an object whose picture is not painted yet, or an
/// input field (its caret blinks), is drawn again every frame. When most of the screen changes at once (a panel
/// sliding in), the frame is drawn whole and copied whole. Every pixel kept was drawn on the screen itself with
/// the same calls as drawing directly (a render texture would split a few edge pixels differently), so the
/// pixels are those of drawing everything.
public sealed partial class SceneRenderer
{
    // Boxes kept apart before they are merged into one; merged too when they nearly touch.
    private const int MaxDamageBoxes = 12;
    private const int MergeGap = 16;

    // More than this share of the window changing at once is drawn directly.
    private const double DirectShare = 0.6;

    private List<KeptObject> _keptNow = new();
    private List<KeptObject> _keptBefore = new();
    private readonly List<Box> _damage = new();
    private Box[] _reach = new Box[256];
    private Box _passBox;
    private bool _inPass;
    private Texture2D _kept;
    private bool _keptLoaded;
    private int _keptIdle;
    private bool _keptValid;
    private bool _takeWhole;
    private int _keptCover;

    /// Keep the whole frame of the menus in a texture and draw only what changed (on by default).
    public bool KeepFrame { get; set; } = true;
    public string DebugDamage = "";

    /// How often the kept frame was taken whole from the screen, for the bench and the tests.
    public int KeptFrameRedraws { get; private set; }

    /// Screen pixels drawn again over the kept frame in the last frame; -1 when the frame was drawn whole.
    public long KeptFramePixels { get; private set; } = -1;

    private readonly record struct KeptObject(SceneObject Object, long Version, Affine2 Drawn, RectF Rect, Box Bounds, bool Volatile);

    private readonly record struct Box(int X0, int Y0, int X1, int Y1)
    {
        public static readonly Box Everything = new(int.MinValue / 4, int.MinValue / 4, int.MaxValue / 4, int.MaxValue / 4);

        public bool IsEmpty => X1 <= X0 || Y1 <= Y0;

        public long Area => IsEmpty ? 0 : (long)(X1 - X0) * (Y1 - Y0);

        public Box Cut(in Box b) => new(Math.Max(X0, b.X0), Math.Max(Y0, b.Y0), Math.Min(X1, b.X1), Math.Min(Y1, b.Y1));

        public Box Union(in Box b) => new(Math.Min(X0, b.X0), Math.Min(Y0, b.Y0), Math.Max(X1, b.X1), Math.Max(Y1, b.Y1));

        public bool Meets(in Box b) => X0 < b.X1 && b.X0 < X1 && Y0 < b.Y1 && b.Y0 < Y1;

        public bool Near(in Box b, int gap) => X0 - gap < b.X1 && b.X0 - gap < X1 && Y0 - gap < b.Y1 && b.Y0 - gap < Y1;
    }

    /// Copies the kept frame to the screen and draws what changed over it; false when this frame is to be drawn
    /// whole (call KeepDrawnFrame after drawing it).
    private bool DrawKeptFrame(SceneObject root, in Affine2 toScreen, bool allowed)
    {
        KeptFramePixels = -1;
        _takeWhole = false;
        if (!allowed)
        {
            // The still layer draws this screen; the kept frame is stale from now on.
            _keptValid = false;
            if (++_keptIdle >= IdleFramesBeforeRelease)
            {
                UnloadKept();
            }
            return false;
        }
        _keptIdle = 0;
        if (!KeepStillLayer || !KeepFrame)
        {
            return false;
        }
        (_keptBefore, _keptNow) = (_keptNow, _keptBefore);
        _keptNow.Clear();
        _order = 0;
        WalkKept(root, Affine2.Identity, toScreen, Box.Everything);
        var width = Raylib.GetRenderWidth();
        var height = Raylib.GetRenderHeight();
        var area = FindDamage(new Box(0, 0, width, height));
        if (!_keptLoaded || _kept.Width != width || _kept.Height != height)
        {
            UnloadKept();
            _kept = LoadKeptTexture(width, height);
            if (_kept.Id == 0)
            {
                KeepFrame = false;
                return false;
            }
            _keptLoaded = true;
            _keptValid = false;
        }
        if (_keptCover != _cover)
        {
            _keptCover = _cover;
            _keptValid = false;
        }
        if (!_keptValid || area > DirectShare * width * height)
        {
            // Drawn whole, then kept whole.
            _takeWhole = true;
            return false;
        }
        // The texture holds the window's rows bottom up, as the screen is read: texel for pixel, turned back.
        Quads.Draw(_kept.Id, Affine2.Identity, 0f, 0f, width, height, 0f, 1f, 1f, 0f, new PColor(255, 255, 255, 255));
        for (var i = 0; i < _damage.Count; i++)
        {
            var d = _damage[i];
            _scissor.Push(d.X0, d.Y0, d.X1 - d.X0, d.Y1 - d.Y0);
            Raylib.ClearBackground(Raylib_cs.Color.Black);
            // Only what reaches the box is drawn.
            (_passBox, _inPass) = (d, true);
            _order = 0;
            DrawObject(root, Affine2.Identity, toScreen, draggedPass: false);
            _inPass = false;
            _scissor.Pop();
        }
        KeepDamage(height);
        KeptFramePixels = area;
        return true;
    }

    /// After a frame drawn whole: the screen becomes the kept frame.
    private void KeepDrawnFrame()
    {
        if (!_takeWhole)
        {
            return;
        }
        _takeWhole = false;
        _damage.Clear();
        _damage.Add(new Box(0, 0, _kept.Width, _kept.Height));
        KeepDamage(_kept.Height);
        _keptValid = true;
        KeptFrameRedraws++;
    }

    /// Notes every object that draws, in drawing order, with the box of the screen it can touch; numbers objects and
    /// finds the dragged one exactly as DrawObject does.
    private void WalkKept(SceneObject o, in Affine2 parentWorld, in Affine2 correction, Box clip)
    {
        if (!o.ActiveInHierarchy)
        {
            return;
        }
        if (ReferenceEquals(o, _dragged))
        {
            _draggedSeen = true;
            _draggedCorrection = correction;
            _draggedParentWorld = parentWorld;
            return;
        }
        var index = _order;
        var hidden = _order++ < _cover;
        var world = Place(o, parentWorld, correction, out var drawn, out var childCorrection);
        var placed = o.HasRect || o.Stretch;
        if (_reach.Length <= index)
        {
            Array.Resize(ref _reach, index * 2 + 64);
        }
        _reach[index] = Box.Everything;
        if (placed && !hidden && Reaches(o, drawn, out var local, out var changing))
        {
            var bounds = BoxOf(local, drawn, 1f).Cut(clip);
            _reach[index] = bounds;
            _keptNow.Add(new KeptObject(o, o.DrawVersion, drawn, o.LocalRect, bounds, changing));
        }
        if (o.ClipsChildren && placed)
        {
            clip = clip.Cut(BoxOf(o.LocalRect, drawn, 0f));
        }
        var count = o.ChildCount;
        for (var i = 0; i < count; i++)
        {
            WalkKept(o.GetChild(i), world, childCorrection, clip);
        }
    }

    /// Whether the object's components draw, the local box they can reach, and whether they change without
    /// telling (an unpainted picture, an input field's caret).
    private bool Reaches(SceneObject o, in Affine2 drawn, out RectF local, out bool changing)
    {
        var rect = o.LocalRect;
        local = rect;
        changing = false;
        var draws = false;
        var comps = o.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case { Enabled: false }:
                    break;
                // A picture is asked for only where it is drawn (asking queues its painting).
                case Image img:
                    draws = true;
                    changing |= img.Picture != null && PColor.From(img.Color).A != 0 && (img.FillMethod == FillMethod.None || img.FillAmount > 0f)
                        && _atlas.Get(img.Picture) == null;
                    break;
                case RawImage raw:
                    draws = true;
                    changing |= raw.Picture != null && PColor.From(raw.Color).A != 0 && _atlas.Get(raw.Picture) == null;
                    break;
                case Label label:
                    draws = true;
                    local = Union(local, TextReach(label, rect));
                    break;
                case InputField:
                    draws = true;
                    changing = true;
                    break;
            }
        }
        return draws;
    }

    /// A label's lines may run past its rectangle (a long word, no wrap); its glyph edges, shadow and doubled strokes
    /// a little more (half a line is room for all of them).
    private RectF TextReach(Label label, RectF rect)
    {
        var text = label.DisplayText;
        if (string.IsNullOrEmpty(text))
        {
            return rect;
        }
        var face = label.Bold ? _fonts.Bold : _fonts.Regular;
        var layout = LayoutOf(label);
        layout.Update(text, face, label.FontSize, rect.Width, rect.Height, label.Wrap, label.ShrinkToFit);
        var over = MathF.Max(0f, layout.Width - rect.Width) + layout.Size * 0.5f;
        var down = MathF.Max(0f, layout.Height - rect.Height) + layout.Size * 0.5f;
        return new RectF(rect.X - over, rect.Y - down, rect.Width + 2 * over, rect.Height + 2 * down);
    }

    private static RectF Union(RectF a, RectF b)
    {
        var x0 = MathF.Min(a.X, b.X);
        var y0 = MathF.Min(a.Y, b.Y);
        return new RectF(x0, y0, MathF.Max(a.Right, b.Right) - x0, MathF.Max(a.Bottom, b.Bottom) - y0);
    }

    private static Box BoxOf(RectF r, in Affine2 m, float margin)
    {
        var a = m.Apply(new System.Numerics.Vector2(r.X, r.Y));
        var b = m.Apply(new System.Numerics.Vector2(r.Right, r.Y));
        var c = m.Apply(new System.Numerics.Vector2(r.X, r.Bottom));
        var d = m.Apply(new System.Numerics.Vector2(r.Right, r.Bottom));
        var x0 = MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X)) - margin;
        var y0 = MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y)) - margin;
        var x1 = MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X)) + margin;
        var y1 = MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y)) + margin;
        if (!float.IsFinite(x0) || !float.IsFinite(y0) || !float.IsFinite(x1) || !float.IsFinite(y1))
        {
            return Box.Everything;
        }
        return new Box((int)MathF.Max(-1e6f, MathF.Floor(x0)), (int)MathF.Max(-1e6f, MathF.Floor(y0)), (int)MathF.Min(1e6f, MathF.Ceiling(x1)),
            (int)MathF.Min(1e6f, MathF.Ceiling(y1)));
    }

    /// Pairs this frame's objects with the last frame's by their place in the drawing order: wherever a pair
    /// differs, both boxes are drawn again. A pixel outside every such box is touched by the same objects, in the
    /// same order, drawn the same way, as in the last frame. Returns the pixels to draw again.
    private long FindDamage(in Box screen)
    {
        _damage.Clear();
        var n = Math.Max(_keptNow.Count, _keptBefore.Count);
        for (var i = 0; i < n; i++)
        {
            if (i >= _keptNow.Count)
            {
                AddDamage(_keptBefore[i].Bounds.Cut(screen));
            }
            else if (i >= _keptBefore.Count)
            {
                AddDamage(_keptNow[i].Bounds.Cut(screen));
            }
            else if (_keptNow[i].Volatile || _keptBefore[i].Volatile || !Same(_keptNow[i], _keptBefore[i]))
            {
                AddDamage(_keptNow[i].Bounds.Cut(screen));
                AddDamage(_keptBefore[i].Bounds.Cut(screen));
            }
        }
        long area = 0;
        for (var i = 0; i < _damage.Count; i++)
        {
            area += _damage[i].Area;
        }
        return area;
    }

    private static bool Same(in KeptObject a, in KeptObject b) =>
        ReferenceEquals(a.Object, b.Object) && a.Version == b.Version && a.Rect == b.Rect && a.Bounds == b.Bounds && Same(a.Drawn, b.Drawn);

    private void AddDamage(Box b)
    {
        if (b.IsEmpty)
        {
            return;
        }
        for (var j = 0; j < _damage.Count; j++)
        {
            if (_damage[j].Near(b, MergeGap))
            {
                b = b.Union(_damage[j]);
                _damage.RemoveAt(j);
                j = -1;
            }
        }
        _damage.Add(b);
        if (_damage.Count <= MaxDamageBoxes)
        {
            return;
        }
        // Too many boxes: the two whose union adds the fewest pixels become one.
        var (first, second, added) = (0, 1, long.MaxValue);
        for (var i = 0; i < _damage.Count; i++)
        {
            for (var j = i + 1; j < _damage.Count; j++)
            {
                var extra = _damage[i].Union(_damage[j]).Area - _damage[i].Area - _damage[j].Area;
                if (extra < added)
                {
                    (first, second, added) = (i, j, extra);
                }
            }
        }
        var merged = _damage[first].Union(_damage[second]);
        _damage.RemoveAt(second);
        _damage.RemoveAt(first);
        AddDamage(merged);
    }

    /// Copies the damaged part of the screen, as drawn so far, into the kept texture: in one copy of the box round
    /// all of it, since each copy waits for the rasteriser to finish everything drawn so far (outside the damage
    /// the screen holds the kept frame already, so copying it back changes nothing).
    private void KeepDamage(int height)
    {
        Rlgl.DrawRenderBatchActive();
        if (_damage.Count == 0)
        {
            return;
        }
        var all = _damage[0];
        for (var i = 1; i < _damage.Count; i++)
        {
            all = all.Union(_damage[i]);
        }
        var d = all.Cut(new Box(0, 0, _kept.Width, height));
        if (!d.IsEmpty)
        {
            // The screen's rows count from the bottom.
            WindowPixels.CopyInto(_kept.Id, d.X0, height - d.Y1, d.X1 - d.X0, d.Y1 - d.Y0);
        }
    }

    /// Whether the object numbered index (in drawing order) reaches the box now being drawn again; always true
    /// outside such a pass. What lies outside the box is cut away by the scissor anyway, at a cost per quad.
    private bool Touches(int index) => !_inPass || index >= _reach.Length || _reach[index].Meets(_passBox);

    private static unsafe Texture2D LoadKeptTexture(int width, int height)
    {
        var id = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8, 1);
        var texture = new Texture2D { Id = id, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8 };
        if (id == 0 || !WindowPixels.Available)
        {
            if (id != 0)
            {
                Raylib.UnloadTexture(texture);
            }
            return default;
        }
        Raylib.SetTextureFilter(texture, TextureFilter.Point);
        return texture;
    }

    private void UnloadKept()
    {
        if (_keptLoaded)
        {
            Raylib.UnloadTexture(_kept);
            _keptLoaded = false;
        }
    }
}
