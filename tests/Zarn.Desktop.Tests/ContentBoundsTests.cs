using Zarn.Desktop.Art;
using Zarn.Desktop.Rendering;

namespace Zarn.Desktop.Tests;

public class ContentBoundsTests
{
    private const int M = ContentBounds.Margin;

    [Fact]
    public void A_plain_picture_keeps_its_visible_pixels_and_the_margin_and_an_empty_one_keeps_nothing()
    {
        const int w = 100, h = 80;
        var rgba = new byte[w * h * 4];
        Assert.Equal(ContentBounds.Empty, ContentBounds.Patches(rgba, w, h, 0f, 1f)[4]);

        // One visible texel at (40, 50), another at (59, 52); the margin is kept, the picture's edge is not passed.
        rgba[(50 * w + 40) * 4 + 3] = 1;
        rgba[(52 * w + 59) * 4] = 7;
        var box = ContentBounds.Patches(rgba, w, h, 0f, 1f);
        Assert.Equal(new[] { (40f - M) / w, (50f - M) / h, (60f + M) / w, (53f + M) / h, ContentBounds.Visible }, box);
    }

    [Fact]
    public void The_middle_of_an_outline_is_empty_and_every_patch_of_a_plain_white_box_is_white()
    {
        var outline = PainterRegistry.Default.Paint("outline:150:3", 512, 256);
        var patches = ContentBounds.Patches(outline.Pixels, outline.PixelWidth, outline.PixelHeight, outline.NineSlice, outline.Scale);
        Assert.Equal(9 * ContentBounds.Stride, patches.Length);
        for (var i = 0; i < 9; i++)
        {
            var at = i * ContentBounds.Stride;
            // The middle row and column stretch the texels along the picture's centre lines: the ring crosses
            // those only at its sides.
            var empty = patches[at + 4] == ContentBounds.Empty;
            Assert.True(empty == (i == 4), $"patch {i}: {string.Join(", ", patches[at..(at + 5)])}");
        }

        const int w = 64, h = 64;
        var white = Enumerable.Repeat((byte)255, w * h * 4).ToArray();
        var boxes = ContentBounds.Patches(white, w, h, 16f, 1f);
        for (var i = 0; i < 9; i++)
        {
            Assert.Equal(1f, boxes[i * ContentBounds.Stride + 4]);
        }

        // One grey texel in the top right of the middle spoils it and, through the filtering margin, the patches
        // above, to the right and between those two; the rest stay white.
        white[(30 * w + 40) * 4] = 200;
        boxes = ContentBounds.Patches(white, w, h, 16f, 1f);
        Assert.Equal(new[] { 1f, 0f, 0f, 1f, 0f, 0f, 1f, 1f, 1f }, Enumerable.Range(0, 9).Select(i => boxes[i * ContentBounds.Stride + 4]));
    }

    [Fact]
    public void Painting_records_the_visible_boxes_the_renderer_uses()
    {
        var painted = PainterRegistry.Default.Paint("hills:#6cbf72:#3f9a55", 1280, 720);
        var boxes = ContentBounds.Patches(painted.Pixels, painted.PixelWidth, painted.PixelHeight, painted.NineSlice, painted.Scale);
        // The hills leave the top of the sky free: that part is never drawn.
        Assert.True(boxes[1] > 0.2f, $"hills start at v = {boxes[1]}");
        Assert.Equal(1f, boxes[3]);
    }

    /// The opaque middle that hides what a stacked twin draws beneath: the smallest inset from every edge inside
    /// which every texel is opaque, -1 when the middle itself is not.
    [Theory]
    [InlineData(0, 0, 0)] // opaque to the edge
    [InlineData(3, 0, 3)] // a soft border three texels wide
    [InlineData(0, 5, 6)] // one see-through texel five in from the top: everything outside it is left out
    [InlineData(0, 20, -1)] // a hole in the middle
    public void The_opaque_middle_of_a_picture_is_found_from_the_inside_out(int border, int holeRow, int expected)
    {
        const int w = 30, h = 41;
        var rgba = new byte[w * h * 4];
        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                var inside = x >= border && y >= border && x < w - border && y < h - border;
                rgba[(y * w + x) * 4 + 3] = (byte)(inside ? 255 : 128);
            }
        }
        if (holeRow > 0)
        {
            rgba[(holeRow * w + w / 2) * 4 + 3] = 254;
        }
        Assert.Equal(expected, ContentBounds.OpaqueInset(rgba, w, h));
    }

    [Fact]
    public void The_card_back_has_an_opaque_middle_round_which_its_corners_show()
    {
        var back = PainterRegistry.Default.Paint("cardback", 100, 140);
        var inset = ContentBounds.OpaqueInset(back.Pixels, back.PixelWidth, back.PixelHeight);
        Assert.InRange(inset, 1, back.PixelWidth / 4);
    }
}
