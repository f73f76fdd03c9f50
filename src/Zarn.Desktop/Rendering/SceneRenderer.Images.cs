using System.Numerics;
using Zarn.Desktop.Art;
using Zarn.Platform.Mathx;
using Zarn.Platform.Scene;
using Zarn.Platform.Widgets;

namespace Zarn.Desktop.Rendering;

/// Images and raw images: pictures stretched or nine-sliced, cut by their fill, plain colour boxes.
public sealed partial class SceneRenderer
{
    // Screen pixels a scissor cut must save to pay for the batch flush it costs.
    private const float MinScissorSaving = 20_000f;

    private void DrawImage(Image img, SceneObject o, in Affine2 m, Button? button)
    {
        if (img.FillMethod != FillMethod.None && img.FillAmount <= 0f)
        {
            return;
        }
        var color = PColor.From(Tint(img.Color, button));
        if (color.A == 0)
        {
            return;
        }
        var rect = o.LocalRect;
        PictureTexture? tex = null;
        if (img.Picture is { } picture)
        {
            if (img.PreserveAspect && picture.Width > 0 && picture.Height > 0)
            {
                rect = Fit(rect, picture.Width / (float)picture.Height);
            }
            tex = Shown(picture, m, rect.Width, rect.Height);
            if (tex == null)
            {
                _missingPicture = true;
                return;
            }
        }
        var f = img.FillAmount;
        switch (img.FillMethod)
        {
            case FillMethod.Horizontal:
                DrawPicture(tex, m, rect, img.FillOrigin == 0
                    ? new RectF(rect.X, rect.Y, rect.Width * f, rect.Height)
                    : new RectF(rect.Right - rect.Width * f, rect.Y, rect.Width * f, rect.Height), color);
                break;
            case FillMethod.Vertical:
                DrawPicture(tex, m, rect, img.FillOrigin == 0
                    ? new RectF(rect.X, rect.Bottom - rect.Height * f, rect.Width, rect.Height * f)
                    : new RectF(rect.X, rect.Y, rect.Width, rect.Height * f), color);
                break;
            case FillMethod.Radial360 when f < 1f:
                DrawRadial(tex?.Texture.Id ?? _white, m, rect, f, img.FillOrigin, img.FillClockwise, color);
                break;
            default:
                DrawPicture(tex, m, rect, rect, color);
                break;
        }
    }

    private void DrawRawImage(RawImage raw, SceneObject o, in Affine2 m)
    {
        var color = PColor.From(raw.Color);
        if (color.A == 0)
        {
            return;
        }
        var rect = o.LocalRect;
        var uv = raw.UvRect;
        if (raw.Picture == null)
        {
            Quads.Draw(_white, m, rect.X, rect.Y, rect.Right, rect.Bottom, 0, 0, 1, 1, color);
            return;
        }
        var tex = Shown(raw.Picture, m, rect.Width / MathF.Max(1e-4f, MathF.Abs(uv.Width)), rect.Height / MathF.Max(1e-4f, MathF.Abs(uv.Height)));
        if (tex == null)
        {
            _missingPicture = true;
            return;
        }
        if (uv.X < 0f || uv.Y < 0f || uv.Right > 1f || uv.Bottom > 1f)
        {
            PictureAtlas.UseRepeat(tex);
        }
        if (ReferenceEquals(o, _driftObject))
        {
            // Drawing the still layer round the drifting picture: left out, or lit all over (the frame mixes the two).
            if (_driftLit)
            {
                DrawMasked(raw, o, m, _white, rect, new RectF(0f, 0f, 1f, 1f), color);
            }
            return;
        }
        if (raw.MaskedByParent)
        {
            DrawMasked(raw, o, m, tex.Texture.Id, rect, uv, color);
            return;
        }
        Quads.Draw(tex.Texture.Id, m, rect.X, rect.Y, rect.Right, rect.Bottom, uv.X, uv.Y, uv.Right, uv.Bottom, color);
    }

    /// A picture's texture, telling the atlas how large it is drawn (so it is painted at that size): the whole
    /// picture spread over width x height local units under m.
    private PictureTexture? Shown(Picture picture, in Affine2 m, float width, float height)
    {
        var across = MathF.Sqrt(m.M11 * m.M11 + m.M12 * m.M12);
        var down = MathF.Sqrt(m.M21 * m.M21 + m.M22 * m.M22);
        return _atlas.Get(picture, MathF.Abs(width) * across / Math.Max(1, picture.Width), MathF.Abs(height) * down / Math.Max(1, picture.Height),
            MathF.Max(across, down));
    }

    /// Draws a picture (or a plain box when tex is null) over rect, showing only the part inside clip.
    private void DrawPicture(PictureTexture? tex, in Affine2 m, RectF rect, RectF clip, PColor color)
    {
        if (tex == null)
        {
            Clipped(_white, m, rect.X, rect.Y, rect.Right, rect.Bottom, 0, 0, 1, 1, clip, color);
            return;
        }
        var id = tex.Texture.Id;
        var content = tex.Content;
        if (tex.SliceUnits <= 0f)
        {
            Patch(id, m, rect.X, rect.Y, rect.Right, rect.Bottom, 0f, 0f, 1f, 1f, content, 0, tex, clip, color);
            return;
        }
        // Nine slices: the corners keep their size in canvas units, the edges and the middle stretch.
        var corner = MathF.Min(tex.SliceUnits, MathF.Min(rect.Width, rect.Height) / 2f);
        var (bu, bv) = ContentBounds.SliceBorder(tex.SliceUnits, tex.PixelsPerUnit, tex.Texture.Width, tex.Texture.Height);
        Span<float> xs = stackalloc float[] { rect.X, rect.X + corner, rect.Right - corner, rect.Right };
        Span<float> ys = stackalloc float[] { rect.Y, rect.Y + corner, rect.Bottom - corner, rect.Bottom };
        Span<float> us = stackalloc float[] { 0f, bu, 1f - bu, 1f };
        Span<float> vs = stackalloc float[] { 0f, bv, 1f - bv, 1f };
        for (var j = 0; j < 3; j++)
        {
            for (var i = 0; i < 3; i++)
            {
                Patch(id, m, xs[i], ys[j], xs[i + 1], ys[j + 1], us[i], vs[j], us[i + 1], vs[j + 1], content, (j * 3 + i) * ContentBounds.Stride, tex,
                    clip, color);
            }
        }
    }

    /// One patch of a picture. What it would draw outside the box where its texture has visible pixels blends to
    /// nothing, so a large patch is cut down to that box by the scissor: cutting the quad itself would shift its
    /// texture coordinates by a rounding error and change a few pixels. A patch of plain white is drawn untextured.
    private void Patch(uint id, in Affine2 m, float x0, float y0, float x1, float y1, float u0, float v0, float u1, float v1,
        float[]? content, int at, PictureTexture tex, RectF clip, PColor color)
    {
        // Shrunk far enough, a picture samples mip levels whose texels blend in more than the margin around the
        // visible pixels: such a patch is drawn whole.
        var across = MathF.Abs(x1 - x0) * MathF.Sqrt(m.M11 * m.M11 + m.M12 * m.M12);
        var down = MathF.Abs(y1 - y0) * MathF.Sqrt(m.M21 * m.M21 + m.M22 * m.M22);
        var far = across * ContentBounds.MaxShrink < (u1 - u0) * tex.Texture.Width || down * ContentBounds.MaxShrink < (v1 - v0) * tex.Texture.Height;
        if (far || content == null || content.Length < at + ContentBounds.Stride)
        {
            Clipped(id, m, x0, y0, x1, y1, u0, v0, u1, v1, clip, color);
            return;
        }
        var kind = content[at + 4];
        if (kind == ContentBounds.Empty)
        {
            return;
        }
        if (kind == ContentBounds.White)
        {
            id = _white;
        }
        // Along an axis where the patch stretches a single line of texels there is nothing to cut.
        var cx0 = x0;
        var cx1 = x1;
        var cy0 = y0;
        var cy1 = y1;
        if (u1 > u0)
        {
            var sx = (x1 - x0) / (u1 - u0);
            cx0 = x0 + (MathF.Max(u0, content[at]) - u0) * sx;
            cx1 = x0 + (MathF.Min(u1, content[at + 2]) - u0) * sx;
        }
        if (v1 > v0)
        {
            var sy = (y1 - y0) / (v1 - v0);
            cy0 = y0 + (MathF.Max(v0, content[at + 1]) - v0) * sy;
            cy1 = y0 + (MathF.Min(v1, content[at + 3]) - v0) * sy;
        }
        var trimmed = cx0 > x0 || cy0 > y0 || cx1 < x1 || cy1 < y1;
        if (!trimmed || m.M12 != 0f || m.M21 != 0f)
        {
            Clipped(id, m, x0, y0, x1, y1, u0, v0, u1, v1, clip, color);
            return;
        }
        var a = m.Apply(new Vector2(cx0, cy0));
        var b = m.Apply(new Vector2(cx1, cy1));
        var whole = MathF.Abs((x1 - x0) * m.M11 * (y1 - y0) * m.M22);
        var kept = MathF.Abs((b.X - a.X) * (b.Y - a.Y));
        // Each scissor change costs a batch flush: worth it only where many pixels are saved.
        if (whole - kept < MinScissorSaving)
        {
            Clipped(id, m, x0, y0, x1, y1, u0, v0, u1, v1, clip, color);
            return;
        }
        _scissor.Push(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Abs(b.X - a.X), MathF.Abs(b.Y - a.Y));
        Clipped(id, m, x0, y0, x1, y1, u0, v0, u1, v1, clip, color);
        _scissor.Pop();
    }

    private static void Clipped(uint id, in Affine2 m, float x0, float y0, float x1, float y1, float u0, float v0, float u1, float v1,
        RectF clip, PColor color)
    {
        if (x1 <= x0 || y1 <= y0)
        {
            return;
        }
        var cx0 = MathF.Max(x0, clip.X);
        var cy0 = MathF.Max(y0, clip.Y);
        var cx1 = MathF.Min(x1, clip.Right);
        var cy1 = MathF.Min(y1, clip.Bottom);
        if (cx1 <= cx0 || cy1 <= cy0)
        {
            return;
        }
        var du = (u1 - u0) / (x1 - x0);
        var dv = (v1 - v0) / (y1 - y0);
        Quads.Draw(id, m, cx0, cy0, cx1, cy1, u0 + (cx0 - x0) * du, v0 + (cy0 - y0) * dv, u0 + (cx1 - x0) * du, v0 + (cy1 - y0) * dv, color);
    }

    /// A pie cut of the picture: from the origin side (0 top, 1 right, 2 bottom, 3 left) round by amount of a turn.
    private static void DrawRadial(uint id, in Affine2 m, RectF rect, float amount, int origin, bool clockwise, PColor color)
    {
        var total = amount * 360f;
        var start = (origin & 3) * 90f;
        var centreUv = new Vector2(0.5f, 0.5f);
        var centre = ToLocal(rect, centreUv);
        var prevUv = EdgePoint(start);
        for (var a = 45f; ; a += 45f)
        {
            var step = MathF.Min(a, total);
            var uv = EdgePoint(start + (clockwise ? step : -step));
            Quads.Triangle(id, m, centre, centreUv, ToLocal(rect, prevUv), prevUv, ToLocal(rect, uv), uv, color);
            prevUv = uv;
            if (a >= total)
            {
                break;
            }
        }
    }

    // Where a ray from the centre at this angle (0 = up, clockwise) leaves the unit square.
    private static Vector2 EdgePoint(float degrees)
    {
        var r = degrees * MathF.PI / 180f;
        var d = new Vector2(MathF.Sin(r), -MathF.Cos(r));
        var k = 0.5f / MathF.Max(MathF.Abs(d.X), MathF.Abs(d.Y));
        return new Vector2(0.5f, 0.5f) + d * k;
    }

    private static Vector2 ToLocal(RectF r, Vector2 uv) => new(r.X + uv.X * r.Width, r.Y + uv.Y * r.Height);

    private static RectF Fit(RectF r, float aspect)
    {
        if (r.Width / r.Height > aspect)
        {
            var w = r.Height * aspect;
            return new RectF(r.X + (r.Width - w) / 2f, r.Y, w, r.Height);
        }
        var h = r.Width / aspect;
        return new RectF(r.X, r.Y + (r.Height - h) / 2f, r.Width, h);
    }
}
