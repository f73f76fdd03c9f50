/*
 * Tests the packing of glyphs in two stages. GlyphSheet.Place is first run alone on made-up sizes,
 * where only geometry matters; then a sheet prepared from a system font is compared texel by texel
 * with the same glyphs rasterised afresh. Both rely on a glyph's cell being its image plus the
 * padding on all four sides, and on positions naming the image's corner, not the cell's.
 */
using Raylib_cs;
using Zarn.Desktop.Rendering;

namespace Zarn.Desktop.Tests;

/// The fonts' glyph sheet: every glyph's coverage lands on it unchanged, each with an empty border, in far less
/// room than a line's height per glyph.
public class GlyphSheetTests
{
    /// <summary>
    /// Sizes are flattened into width, height pairs because attribute arguments cannot hold tuples:
    /// the first row means 30x40, 12x10, 0x0, 35x44 and 5x48.
    /// </summary>
    [Theory]
    [InlineData(new[] { 30, 40, 12, 10, 0, 0, 35, 44, 5, 48 })]
    [InlineData(new[] { 900, 20, 10, 10, 10, 60 })] // one glyph wider than the square the area asks for
    [InlineData(new[] { 0, 0, 0, 0 })] // only spaces
    public void Placed_glyphs_keep_their_border_inside_the_sheet_and_never_overlap(int[] sides)
    {
        const int pad = 4;
        var sizes = Enumerable.Range(0, sides.Length / 2).Select(i => (sides[2 * i], sides[2 * i + 1])).ToArray();
        var spots = GlyphSheet.Place(sizes, pad, out var width, out var height);
        // Both sides are multiples of 16, so the 900 wide glyph, whose cell takes 908, needs a
        // sheet at least 912 wide.
        Assert.Equal(0, width % 16);
        Assert.Equal(0, height % 16);
        // Even a 0x0 glyph owns a cell of 8x8 here, as the padding of 4 is added on each side.
        var cells = sizes.Select((s, i) => (X0: spots[i].X - pad, Y0: spots[i].Y - pad, X1: spots[i].X + s.Item1 + pad, Y1: spots[i].Y + s.Item2 + pad)).ToArray();
        for (var i = 0; i < cells.Length; i++)
        {
            Assert.True(cells[i].X0 >= 0 && cells[i].Y0 >= 0 && cells[i].X1 <= width && cells[i].Y1 <= height, $"glyph {i} leaves the sheet");
            for (var j = i + 1; j < cells.Length; j++)
            {
                // Cells are half-open, so two that merely touch, one ending at x = 38 and the next
                // starting there, do not count as overlapping.
                var overlap = cells[i].X0 < cells[j].X1 && cells[j].X0 < cells[i].X1 && cells[i].Y0 < cells[j].Y1 && cells[j].Y0 < cells[i].Y1;
                Assert.False(overlap, $"glyphs {i} and {j} overlap");
            }
        }
    }

    [SkippableFact]
    public unsafe void The_system_font_keeps_every_glyphs_coverage_on_a_tight_sheet()
    {
        var prepared = FontSet.Prepare(FontSet.Locate("sans"));
        Skip.If(prepared == null, "No system font was found through fontconfig (apt-get install fontconfig fonts-dejavu-core).");
        // The same glyphs rasterised again, the way the sheet's were.
        var codepoints = new int[prepared.Count];
        for (var i = 0; i < codepoints.Length; i++)
        {
            // Keeping the prepared order makes again[i] and prepared.Recs[i] the same glyph, which
            // the comparison below depends on.
            codepoints[i] = prepared.Glyphs[i].Value;
        }
        var data = File.ReadAllBytes(prepared.Path);
        GlyphInfo* again;
        fixed (byte* d = data)
        fixed (int* c = codepoints)
        {
            again = Raylib.LoadFontData(d, data.Length, FontSet.LoadSize, c, codepoints.Length, FontType.Default);
        }
        Assert.True(again != null);
        try
        {
            var (w, h, pad) = (prepared.Width, prepared.Height, FontSet.Padding);
            var sheet = prepared.Pixels;
            var used = new bool[w * h];
            long cellArea = 0;
            for (var i = 0; i < prepared.Count; i++)
            {
                var image = again[i].Image;
                var rec = prepared.Recs[i];
                Assert.Equal((image.Width, image.Height), ((int)rec.Width, (int)rec.Height));
                cellArea += (long)(image.Width + 2 * pad) * (image.Height + 2 * pad);
                // The loops walk the whole cell, border included, so a stray texel in the padding
                // fails as surely as a wrong one in the glyph.
                for (var y = (int)rec.Y - pad; y < rec.Y + rec.Height + pad; y++)
                {
                    for (var x = (int)rec.X - pad; x < rec.X + rec.Width + pad; x++)
                    {
                        Assert.False(used[y * w + x], $"glyph {codepoints[i]} overlaps another");
                        used[y * w + x] = true;
                        var (gx, gy) = (x - (int)rec.X, y - (int)rec.Y);
                        // In the border gx or gy is negative or past the image, so this test also
                        // keeps the pointer read within the glyph's data.
                        var inside = gx >= 0 && gy >= 0 && gx < image.Width && gy < image.Height;
                        var coverage = inside ? ((byte*)image.Data)[gy * image.Width + gx] : (byte)0;
                        // Premultiplied white: grey and alpha both the coverage; the border is empty.
                        Assert.Equal(coverage, sheet[(y * w + x) * 2]);
                        Assert.Equal(coverage, sheet[(y * w + x) * 2 + 1]);
                    }
                }
            }
            // Shelves waste little (a line's height for every glyph took a 1024 x 1024 sheet for this face).
            Assert.True(w * h < 1.3 * cellArea, $"sheet {w} x {h} for {cellArea} pixels of glyph cells");
            Assert.True(prepared.Levels > 1);
            // The pixel array holds the full-size level first, two bytes a texel, and then the
            // smaller ones; taking those off must leave exactly w * h * 2.
            Assert.Equal(w * h * 2, sheet.Length - SmallerLevels(w, h));
        }
        finally
        {
            Raylib.UnloadFontData(again, prepared.Count);
        }
    }

    /// <summary>
    /// Counts the bytes of the levels below full size, halving each side, rounded down but at least
    /// 1, until 1x1. For 16x4 these are 8x2, 4x1, 2x1 and 1x1: 32 + 8 + 4 + 2 = 46.
    /// </summary>
    private static int SmallerLevels(int w, int h)
    {
        var bytes = 0;
        while (w > 1 || h > 1)
        {
            (w, h) = (Math.Max(1, w / 2), Math.Max(1, h / 2));
            bytes += w * h * 2;
        }
        return bytes;
    }
}
