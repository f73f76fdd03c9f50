using System.Numerics;
using Raylib_cs;
using Zarn.Desktop.Art;
using Zarn.Platform.Mathx;
using Zarn.Platform.Scene;
using Zarn.Platform.Widgets;
using Image = Zarn.Platform.Widgets.Image;

namespace Zarn.Desktop.Rendering;

/// A drifting picture inside the still layer (the sheen sliding over the felt): one raw image that changes every
/// frame while all round it stays still. The layer is kept in two textures, what lies under the picture and what
/// lies over it (drawn on a clear texture), and each frame one pass puts the three together on the screen, so the
/// frame fills the window once for all of them instead of once for the copy and again for the picture and each
/// still thing above it. The layer over the picture ends with the still group the picture belongs to (the table),
/// so what changes more often after it (the draw pile) does not make the layer be drawn again.
public sealed partial class SceneRenderer
{
    private DriftShaders? _shaders;
    private bool _shadersTried;
    private RenderTexture2D _over;
    private bool _overLoaded;
    private Vector4 _canvasBox;

    /// Whether the last frame drew its still layer round a drifting picture in one pass.
    public bool StillLayerDrift { get; private set; }

    /// Draw a drifting picture inside the still layer in one pass with the layer (on by default; off keeps the
    /// layer below the picture and draws the picture and all above it each frame).
    public bool DriftInLayer { get; set; } = true;

    private DriftShaders? Shaders
    {
        get
        {
            if (!_shadersTried)
            {
                _shadersTried = true;
                _shaders = DriftShaders.Load();
            }
            return _shaders;
        }
    }

    /// Whether the object can be the drifting picture: it draws one raw image and nothing else, has no children
    /// showing, is not turned or mirrored, and its shaping parent (when it has one) is drawn the same way.
    private bool CanDrift(SceneObject o, in Affine2 world)
    {
        if (!DriftInLayer || world.M12 != 0f || world.M21 != 0f || world.M11 <= 0f || world.M22 <= 0f)
        {
            return false;
        }
        RawImage? raw = null;
        var comps = o.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case { Enabled: false }:
                    break;
                case RawImage r when raw == null && r.Picture != null:
                    raw = r;
                    break;
                case Image or RawImage or Label or InputField:
                    return false;
            }
        }
        for (var i = 0; i < o.ChildCount; i++)
        {
            if (o.GetChild(i).ActiveInHierarchy)
            {
                return false;
            }
        }
        if (raw == null || raw.MaskedByParent && (o.Parent is not { } p || ShapeImage(p) == null || o.LocalToParent.M12 != 0f || o.LocalToParent.M21 != 0f))
        {
            return false;
        }
        return Shaders != null;
    }

    private static Image? ShapeImage(SceneObject parent)
    {
        var comps = parent.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Image { Enabled: true, Picture: not null, FillMethod: FillMethod.None, PreserveAspect: false } img)
            {
                return img;
            }
        }
        return null;
    }

    private static SceneObject? StillOwner(SceneObject o)
    {
        for (var p = o.Parent; p != null; p = p.Parent)
        {
            if (p.KeepsStill)
            {
                return p;
            }
        }
        return null;
    }

    /// The parent's picture as the raw image is shaped by it, m being the raw image's own matrix; false when the
    /// parent's picture is not ready (nothing is drawn then, as for any picture not ready).
    private bool TryShape(RawImage raw, SceneObject o, in Affine2 m, out DriftShape shape)
    {
        shape = default;
        if (!raw.MaskedByParent)
        {
            return true;
        }
        if (o.Parent is not { } parent || ShapeImage(parent) is not { } img || !o.LocalToParent.TryInvert(out var up))
        {
            return false;
        }
        var pm = up.Then(m);
        var rect = parent.LocalRect;
        var tex = Shown(img.Picture!, pm, rect.Width, rect.Height);
        if (tex == null)
        {
            _missingPicture = true;
            return false;
        }
        var a = pm.Apply(new Vector2(rect.X, rect.Y));
        var b = pm.Apply(new Vector2(rect.Right, rect.Bottom));
        var slice = Vector4.Zero;
        if (tex.SliceUnits > 0f)
        {
            var corner = MathF.Min(tex.SliceUnits, MathF.Min(rect.Width, rect.Height) / 2f);
            var (bu, bv) = ContentBounds.SliceBorder(tex.SliceUnits, tex.PixelsPerUnit, tex.Texture.Width, tex.Texture.Height);
            slice = new Vector4(corner * MathF.Abs(pm.M11), corner * MathF.Abs(pm.M22), bu, bv);
        }
        shape = new DriftShape(true, tex.Texture,
            new Vector4(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y)), slice);
        return true;
    }

    private float ViewHeight => _scissor.TopDown ? 0f : Raylib.GetRenderHeight();

    /// A raw image shaped by its parent's picture, drawn the plain way (blended by GL over what is there).
    private void DrawMasked(RawImage raw, SceneObject o, in Affine2 m, uint texture, RectF rect, RectF uv, PColor color)
    {
        if (Shaders is not { } shaders || m.M12 != 0f || m.M21 != 0f)
        {
            Quads.Draw(texture, m, rect.X, rect.Y, rect.Right, rect.Bottom, uv.X, uv.Y, uv.Right, uv.Bottom, color);
            return;
        }
        if (!TryShape(raw, o, m, out var shape))
        {
            return;
        }
        shaders.BeginMasked(shape, ViewHeight);
        Quads.Draw(texture, m, rect.X, rect.Y, rect.Right, rect.Bottom, uv.X, uv.Y, uv.Right, uv.Bottom, color);
        DriftShaders.End();
    }

    /// This frame's base: the layer under the drifting picture, the picture, and the layer over it, in one pass
    /// texel for pixel over the window.
    private void DrawDriftBase(in StillObject drift, in Affine2 toScreen, int width, int height)
    {
        var o = drift.Object;
        var m = drift.World.Then(toScreen);
        RawImage? raw = null;
        var comps = o.Components;
        for (var i = 0; i < comps.Count && raw == null; i++)
        {
            if (comps[i] is RawImage { Enabled: true } r)
            {
                raw = r;
            }
        }
        var rect = o.LocalRect;
        var color = raw == null ? default : PColor.From(raw.Color);
        var uv = raw?.UvRect ?? default;
        var tex = raw?.Picture is { } picture && color.A > 0
            ? Shown(picture, m, rect.Width / MathF.Max(1e-4f, MathF.Abs(uv.Width)), rect.Height / MathF.Max(1e-4f, MathF.Abs(uv.Height)))
            : null;
        var shape = default(DriftShape);
        if (raw?.Picture != null && color.A > 0 && tex == null)
        {
            _missingPicture = true;
        }
        if (tex == null || !TryShape(raw!, o, m, out shape))
        {
            color = default;
        }
        else if (uv.X < 0f || uv.Y < 0f || uv.Right > 1f || uv.Bottom > 1f)
        {
            PictureAtlas.UseRepeat(tex);
        }
        var a = m.Apply(new Vector2(rect.X, rect.Y));
        var b = m.Apply(new Vector2(rect.Right, rect.Bottom));
        var clip = new Vector4(MathF.Floor(_canvasBox.X), MathF.Floor(_canvasBox.Y), MathF.Ceiling(_canvasBox.Z), MathF.Ceiling(_canvasBox.W));
        _shaders!.BeginBase(_over.Texture, tex?.Texture ?? _layer.Texture, shape, new Vector4(a.X, a.Y, b.X, b.Y),
            new Vector4(uv.X, uv.Y, uv.Right, uv.Bottom), new Vector4(color.R, color.G, color.B, color.A) / 255f, clip, ViewHeight);
        Quads.Draw(_layer.Texture.Id, Affine2.Identity, 0f, 0f, width, height, 0f, 0f, 1f, 1f, new PColor(255, 255, 255, 255));
        DriftShaders.End();
    }

    /// Draws the still objects after the drifting picture, up to the layer's end, on a clear texture.
    private void RedrawOver(SceneObject root, int driftOrder, int end, in Affine2 toScreen, int width, int height)
    {
        if (!_overLoaded || _over.Texture.Width != width || _over.Texture.Height != height)
        {
            UnloadOver();
            _over = Raylib.LoadRenderTexture(width, height);
            Raylib.SetTextureFilter(_over.Texture, TextureFilter.Point);
            _overLoaded = _over.Id != 0;
        }
        // Rows bottom up, as raylib keeps a render texture and as the window's surface is: an edge that runs
        // exactly through pixel centres (the table's outline) then falls on the same side of them as on the screen.
        Raylib.BeginTextureMode(_over);
        Raylib.EndScissorMode();
        Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 0));
        _scissor.Reapply();
        var cover = _cover;
        _cover = Math.Max(_cover, driftOrder + 1);
        _order = 0;
        _stopAt = end;
        DrawObject(root, Affine2.Identity, toScreen, draggedPass: false);
        _stopAt = int.MaxValue;
        _cover = cover;
        Raylib.EndTextureMode();
        _scissor.Reapply();
    }

    private void UnloadOver()
    {
        if (_overLoaded)
        {
            Raylib.UnloadRenderTexture(_over);
            _overLoaded = false;
        }
    }
}
