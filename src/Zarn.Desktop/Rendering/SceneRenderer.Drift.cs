using System.Numerics;
using Raylib_cs;
using Zarn.Desktop.Art;
using Zarn.Platform.Mathx;
using Zarn.Platform.Scene;
using Zarn.Platform.Widgets;
using Image = Zarn.Platform.Widgets.Image;

namespace Zarn.Desktop.Rendering;

/// A drifting picture inside the still layer (the sheen sliding over the felt): one raw image that changes every
/// frame while all round it stays still. The layer is kept twice, without the picture and with it lit all over at
/// its fullest (the still things over it drawn over both), and each frame copies, row by row, the first where the
/// picture's texels are all clear, the second where they are all full, and mixes the two by the picture's own
/// texels only along its soft edge. The frame so fills the window once, as a plain copy, instead of copying the
/// layer and drawing the picture and each still thing above it again. The layer ends with the still group the
/// picture belongs to (the table), so what changes more often after it (the draw pile) does not make the layer be
/// drawn again.
public sealed partial class SceneRenderer
{
    private DriftShaders? _shaders;
    private bool _shadersTried;
    // The still layer lit all over by the drifting picture at its fullest (the plain layer, _layer, has none of it).
    private RenderTexture2D _lit;
    private bool _litLoaded;
    private bool _layerBottomUp;
    private Vector4 _canvasBox;
    // While the layers are drawn: the drifting picture, and whether it is drawn lit all over (else left out).
    private SceneObject? _driftObject;
    private bool _driftLit;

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

}
