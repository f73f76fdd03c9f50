namespace Zarn.Desktop.Rendering;

/// Places glyph bitmaps on one sheet in shelves, tallest first, so a row of small letters and punctuation does not
/// take a full line's height. Each glyph keeps an empty border of the padding on every side (drawing samples it so
/// a glyph's filtered edge fades out cleanly), and the sheet's sides are multiples of 16 so its first smaller
/// levels halve exactly.
public static class GlyphSheet
{
    private const int Align = 16;

    /// Where each glyph's bitmap goes (its top-left, the padding outside it), and the sheet's size.
    public static (int X, int Y)[] Place(ReadOnlySpan<(int Width, int Height)> sizes, int padding, out int width, out int height)
    {
        long area = 0;
        var widest = 0;
        foreach (var (w, h) in sizes)
        {
            area += (long)(w + 2 * padding) * (h + 2 * padding);
            widest = Math.Max(widest, w + 2 * padding);
        }
        // Shelves lose a little at their ends and under their shorter glyphs: a square with that margin.
        width = Math.Max(widest, (int)Math.Ceiling(Math.Sqrt(area * 1.15)));
        width = (width + Align - 1) / Align * Align;
        var order = new int[sizes.Length];
        for (var i = 0; i < order.Length; i++)
        {
            order[i] = i;
        }
        var heights = new int[sizes.Length];
        for (var i = 0; i < heights.Length; i++)
        {
            heights[i] = sizes[i].Height;
        }
        // Tallest first; a stable sort keeps glyphs of one height in codepoint order.
        Array.Sort(order, (a, b) => heights[a] != heights[b] ? heights[b].CompareTo(heights[a]) : a.CompareTo(b));
        var spots = new (int X, int Y)[sizes.Length];
        int x = 0, y = 0, shelf = 0;
        foreach (var i in order)
        {
            var (w, h) = sizes[i];
            var cellW = w + 2 * padding;
            if (x + cellW > width)
            {
                y += shelf;
                x = 0;
                shelf = 0;
            }
            spots[i] = (x + padding, y + padding);
            x += cellW;
            shelf = Math.Max(shelf, h + 2 * padding);
        }
        height = Math.Max(Align, (y + shelf + Align - 1) / Align * Align);
        return spots;
    }
}
