using System.Numerics;
using System.Runtime.CompilerServices;
using Zarn.Platform.Mathx;

namespace Zarn.Desktop.Art;

/// The surface a painter draws on: coordinates in picture units (0..Width, 0..Height), pixels at Scale per unit,
/// edges smoothed from each shape's distance. Pixels are kept premultiplied by alpha, as the renderer blends them.
public sealed class PixelCanvas
{
    /// Pixels from which one fill is split across cores (the splash, painted before the first frame, is above it).
    private const int ParallelPixels = 1 << 17;

    private readonly float[] _px;

    public PixelCanvas(float width, float height, float scale)
    {
        Width = width;
        Height = height;
        Scale = scale;
        PixelWidth = Math.Max(1, (int)MathF.Round(width * scale));
        PixelHeight = Math.Max(1, (int)MathF.Round(height * scale));
        _px = new float[PixelWidth * PixelHeight * 4];
    }

    public float Width { get; }

    public float Height { get; }

    /// Pixels per picture unit.
    public float Scale { get; }

    public int PixelWidth { get; }

    public int PixelHeight { get; }

    public Vector2 Centre => new(Width / 2f, Height / 2f);

    public void Fill(Shape shape, Color color) => Paint(shape, color, null, erase: false);

    /// Fills with a colour that varies over the picture (a gradient, a pattern).
    public void Fill(Shape shape, Func<Vector2, Color> color) => Paint(shape, default, color, erase: false);

    /// A vertical gradient from the top of the shape's bounds to its bottom.
    public void FillVertical(Shape shape, Color top, Color bottom)
    {
        var b = shape.Bounds;
        Fill(shape, p => Color.Lerp(top, bottom, b.Height <= 0 ? 0f : (p.Y - b.Y) / b.Height));
    }

    /// Paints the shape's outline, centred on its edge.
    public void Stroke(Shape shape, float width, Color color) =>
        Fill(Shape.Subtract(Shape.Grow(shape, width / 2f), Shape.Grow(shape, -width / 2f)), color);

    /// Cuts the shape out of what is painted so far (it becomes transparent).
    public void Erase(Shape shape) => Paint(shape, default, null, erase: true);

    public void Clear(Color color)
    {
        var pm = Premultiply(color);
        for (var i = 0; i < _px.Length; i += 4)
        {
            _px[i] = pm.X;
            _px[i + 1] = pm.Y;
            _px[i + 2] = pm.Z;
            _px[i + 3] = pm.W;
        }
    }

    /// The colour (straight alpha) at a pixel, for tests and checks.
    public Color PixelAt(int x, int y)
    {
        var i = (y * PixelWidth + x) * 4;
        var a = _px[i + 3];
        return a <= 0f ? Color.Clear : new Color(_px[i] / a, _px[i + 1] / a, _px[i + 2] / a, a);
    }

    /// RGBA bytes, premultiplied, row by row from the top.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public byte[] ToRgba()
    {
        var bytes = new byte[_px.Length];
        for (var i = 0; i < _px.Length; i++)
        {
            bytes[i] = (byte)Math.Clamp((int)(_px[i] * 255f + 0.5f), 0, 255);
        }
        return bytes;
    }

    // Straight to optimised code: the first pictures are painted before the game's first frame.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Paint(Shape shape, Color solid, Func<Vector2, Color>? varying, bool erase)
    {
        var b = shape.Bounds;
        // One pixel of margin so the smoothed edge is not cut.
        var x0 = Math.Max(0, (int)MathF.Floor(b.X * Scale) - 1);
        var y0 = Math.Max(0, (int)MathF.Floor(b.Y * Scale) - 1);
        var x1 = Math.Min(PixelWidth - 1, (int)MathF.Ceiling(b.Right * Scale) + 1);
        var y1 = Math.Min(PixelHeight - 1, (int)MathF.Ceiling(b.Bottom * Scale) + 1);
        var pm = Premultiply(solid);
        // A large area (a full-window backdrop, the splash) is painted in bands on all cores: each pixel depends
        // only on its own position, so the result is the same.
        if ((long)(x1 - x0 + 1) * (y1 - y0 + 1) >= ParallelPixels)
        {
            Parallel.For(y0, y1 + 1, y => PaintRow(shape, pm, varying, erase, y, x0, x1));
            return;
        }
        for (var y = y0; y <= y1; y++)
        {
            PaintRow(shape, pm, varying, erase, y, x0, x1);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void PaintRow(Shape shape, Vector4 pm, Func<Vector2, Color>? varying, bool erase, int y, int x0, int x1)
    {
        var inv = 1f / Scale;
        {
            var row = y * PixelWidth;
            for (var x = x0; x <= x1; x++)
            {
                var p = new Vector2((x + 0.5f) * inv, (y + 0.5f) * inv);
                var cover = Math.Clamp(0.5f - shape.Distance(p) * Scale, 0f, 1f);
                if (cover <= 0f)
                {
                    continue;
                }
                var i = (row + x) * 4;
                if (erase)
                {
                    var keep = 1f - cover;
                    _px[i] *= keep;
                    _px[i + 1] *= keep;
                    _px[i + 2] *= keep;
                    _px[i + 3] *= keep;
                    continue;
                }
                var c = varying == null ? pm : Premultiply(varying(p));
                c *= cover;
                var rest = 1f - c.W;
                _px[i] = c.X + _px[i] * rest;
                _px[i + 1] = c.Y + _px[i + 1] * rest;
                _px[i + 2] = c.Z + _px[i + 2] * rest;
                _px[i + 3] = c.W + _px[i + 3] * rest;
            }
        }
    }

    private static Vector4 Premultiply(Color c) => new(c.R * c.A, c.G * c.A, c.B * c.A, c.A);
}
