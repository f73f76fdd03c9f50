using System.Runtime.InteropServices;

namespace Zarn.Desktop.Rendering;

/// Finds where a picture actually has pixels, so the renderer can leave its fully transparent parts undrawn:
/// software rasterisers pay for every covered pixel, even one that blends to nothing.
public static class ContentBounds
{
    /// Margin in texels kept around the visible pixels: filtering (bilinear, and the smaller mip levels a shrunk
    /// picture samples) reaches that far beyond the last visible texel, so nothing drawn before is lost.
    public const int Margin = 16;

    /// The nine-slice border as a fraction of the texture's width and height; one formula for painting and drawing.
    public static (float U, float V) SliceBorder(float sliceUnits, float pixelsPerUnit, int width, int height) =>
        (Math.Clamp(sliceUnits * pixelsPerUnit / width, 0f, 0.5f), Math.Clamp(sliceUnits * pixelsPerUnit / height, 0f, 0.5f));

    /// How far a picture may be shrunk (texels per screen pixel) before its smaller mip levels reach past the margin.
    public const float MaxShrink = 4f;

    public const float Empty = -1f;

    public const float Visible = 0f;

    public const float White = 1f;

    /// Floats per patch in what Patches returns.
    public const int Stride = 5;

    /// For each patch the renderer draws (one for a plain picture, nine for a nine-sliced one, row by row), the
    /// texture-coordinate box (u0, v0, u1, v1) outside which the patch is fully transparent, margin included and
    /// kept inside the patch; then what the patch holds: Empty (nothing visible), White (every texel it may sample
    /// is opaque white, so it looks the same drawn as a plain tinted box) or Visible.
    public static float[] Patches(byte[] rgba, int width, int height, float sliceUnits, float pixelsPerUnit)
    {
        if (sliceUnits <= 0f)
        {
            var box = new float[Stride];
            Find(rgba, width, height, 0f, 0f, 1f, 1f, box, 0);
            return box;
        }
        var (bu, bv) = SliceBorder(sliceUnits, pixelsPerUnit, width, height);
        Span<float> us = stackalloc float[] { 0f, bu, 1f - bu, 1f };
        Span<float> vs = stackalloc float[] { 0f, bv, 1f - bv, 1f };
        var boxes = new float[9 * Stride];
        for (var j = 0; j < 3; j++)
        {
            for (var i = 0; i < 3; i++)
            {
                Find(rgba, width, height, us[i], vs[j], us[i + 1], vs[j + 1], boxes, (j * 3 + i) * Stride);
            }
        }
        return boxes;
    }

    private static void Find(byte[] rgba, int width, int height, float u0, float v0, float u1, float v1, float[] into, int at)
    {
        // Every texel a fragment of the patch may sample, filtering included.
        var x0 = Math.Clamp((int)MathF.Floor(u0 * width) - Margin, 0, width);
        var x1 = Math.Clamp((int)MathF.Ceiling(u1 * width) + Margin, 0, width);
        var y0 = Math.Clamp((int)MathF.Floor(v0 * height) - Margin, 0, height);
        var y1 = Math.Clamp((int)MathF.Ceiling(v1 * height) + Margin, 0, height);
        int minX = int.MaxValue, minY = int.MaxValue, maxX = -1, maxY = -1;
        var white = x1 > x0 && y1 > y0;
        // One pixel as one 32-bit word: 0 is fully transparent, all ones is opaque white, whatever the byte order.
        var words = MemoryMarshal.Cast<byte, uint>(rgba.AsSpan(0, width * height * 4));
        for (var y = y0; y < y1; y++)
        {
            var row = words.Slice(y * width + x0, x1 - x0);
            var first = row.IndexOfAnyExcept(0u);
            if (first < 0)
            {
                white = false;
                continue;
            }
            white &= row.IndexOfAnyExcept(uint.MaxValue) < 0;
            minX = Math.Min(minX, x0 + first);
            maxX = Math.Max(maxX, x0 + row.LastIndexOfAnyExcept(0u));
            minY = Math.Min(minY, y);
            maxY = y;
        }
        if (maxX < 0)
        {
            into[at] = u0;
            into[at + 1] = v0;
            into[at + 2] = u1;
            into[at + 3] = v1;
            into[at + 4] = Empty;
            return;
        }
        into[at] = MathF.Max(u0, (minX - Margin) / (float)width);
        into[at + 1] = MathF.Max(v0, (minY - Margin) / (float)height);
        into[at + 2] = MathF.Min(u1, (maxX + 1 + Margin) / (float)width);
        into[at + 3] = MathF.Min(v1, (maxY + 1 + Margin) / (float)height);
        into[at + 4] = white ? White : Visible;
    }

    /// The smallest inset, in texels from every edge, inside which every pixel is opaque (rings checked from the
    /// middle outwards); -1 when the middle itself lets something show through.
    public static int OpaqueInset(byte[] rgba, int width, int height)
    {
        var innermost = (Math.Min(width, height) - 1) / 2;
        if (innermost < 0)
        {
            return -1;
        }
        for (var d = innermost; d >= 0; d--)
        {
            if (!RingOpaque(rgba, width, height, d))
            {
                return d == innermost ? -1 : d + 1;
            }
        }
        return 0;
    }

    private static bool RingOpaque(byte[] rgba, int width, int height, int d)
    {
        int x0 = d, y0 = d, x1 = width - 1 - d, y1 = height - 1 - d;
        for (var x = x0; x <= x1; x++)
        {
            if (rgba[(y0 * width + x) * 4 + 3] != 255 || rgba[(y1 * width + x) * 4 + 3] != 255)
            {
                return false;
            }
        }
        for (var y = y0; y <= y1; y++)
        {
            if (rgba[(y * width + x0) * 4 + 3] != 255 || rgba[(y * width + x1) * 4 + 3] != 255)
            {
                return false;
            }
        }
        return true;
    }
}
