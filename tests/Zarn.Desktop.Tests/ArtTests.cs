/*
 * Paints recipes through PainterRegistry and judges the resulting pixel bytes by measurement, with
 * no stored reference pictures. The tests read Pixels as four bytes per pixel, red, green, blue
 * and then alpha, and the private helpers at the end reduce that array to counts or a hash. The
 * catalogue and card tests go through the shared PainterRegistry.Default, while the test that
 * registers painters builds its own registry, so its additions stay out of the shared one. Suit
 * outlines and the canvas are also tested directly, without a recipe.
 */
using Zarn.Desktop.Art;
using Zarn.Platform.Mathx;

namespace Zarn.Desktop.Tests;

public class ArtTests
{
    /// <summary>
    /// Gives xUnit one row per catalogue entry, so a failing picture is reported by its own recipe
    /// and size; it must stay public and static for MemberData to find it.
    /// </summary>
    public static TheoryData<string, int, int> Catalogue()
    {
        var data = new TheoryData<string, int, int>();
        foreach (var p in ArtCatalogue.Known())
        {
            data.Add(p.Recipe, p.Width, p.Height);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Catalogue))]
    public void Every_catalogue_picture_is_painted_by_its_own_painter_and_shows_something(string recipe, int width, int height)
    {
        var registry = PainterRegistry.Default;
        Assert.True(registry.Knows(recipe), $"no painter for {recipe}");
        var painted = registry.Paint(recipe, width, height);
        Assert.False(painted.Placeholder, recipe);
        // The painter may work at its own scale, so the expected width is derived from it.
        // MathF.Round takes halves to the even number: a width of 101 at scale 0.5 gives 50.5 and
        // then 50.
        Assert.Equal((int)MathF.Round(width * painted.Scale), painted.PixelWidth);
        Assert.Equal(painted.PixelWidth * painted.PixelHeight * 4, painted.Pixels.Length);
        var (opaque, colours) = Measure(painted);
        // Over two percent of the area must be more than half opaque: a 100 by 140 bitmap needs
        // more than 14000 / 50 = 280 such pixels.
        Assert.True(opaque > painted.PixelWidth * painted.PixelHeight / 50, $"{recipe} is almost empty");
        // Anything but a plain box has smoothed edges, so more than a couple of distinct colours.
        Assert.True(colours >= 3, $"{recipe} has {colours} colours");
    }

    [Theory]
    [InlineData("S", false)]
    [InlineData("S", true)]
    [InlineData("C", false)]
    public void A_suit_symbol_is_solid_down_its_middle_from_the_top_to_the_stem(string suit, bool flipped)
    {
        // Sampled every hundredth of its height along the middle line, where the lobes meet.
        var shape = SuitShapes.Get(suit, 0f, 0f, 100f, flipped);
        // A distance of zero or less counts as inside the shape. Whole steps are exact in a float,
        // so the loop also reaches y = 40 and takes 81 samples.
        for (var y = -40f; y <= 40f; y += 1f)
        {
            Assert.True(shape.Distance(new System.Numerics.Vector2(0f, y)) <= 0f, $"{suit} has a hole at {y} of 100");
        }
    }

    [Fact]
    public void Cards_are_distinct_pictures_and_red_suits_are_red()
    {
        // Holds the pixel hashes of the whole deck across both loops, so each card is compared
        // with all those painted before it; Add returns false on a repeat.
        var seen = new HashSet<string>();
        foreach (var s in ArtCatalogue.Suits)
        {
            foreach (var r in ArtCatalogue.Ranks)
            {
                var p = PainterRegistry.Default.Paint($"card:{r}_{s}", 100, 140);
                Assert.True(seen.Add(Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(p.Pixels))), $"{r}_{s} looks like another card");
                // A single opaque pixel of the other ink fails the card, so picture details on a
                // red card must stay outside the dark range of InkOf, and the reverse.
                var (red, dark) = InkOf(p);
                if (s is "H" or "D")
                {
                    Assert.True(red > 0 && dark == 0, $"{r}_{s}: red {red}, dark {dark}");
                }
                else
                {
                    Assert.True(dark > 0 && red == 0, $"{r}_{s}: red {red}, dark {dark}");
                }
            }
        }
    }

    /// <summary>
    /// The rows cover an unknown family, arguments that are missing, malformed or out of range, and
    /// an empty recipe. Placeholder or not, the result must hold some pixels.
    /// </summary>
    [Theory]
    [InlineData("nosuchfamily:1:2")]
    [InlineData("round:abc")]
    [InlineData("gradient:#zz:#12")]
    [InlineData("card:99_X")]
    [InlineData("card:")]
    [InlineData("avatar:-5")]
    [InlineData("ring:9999")]
    [InlineData("icon:")]
    [InlineData("")]
    public void Odd_recipes_never_throw(string recipe)
    {
        var p = PainterRegistry.Default.Paint(recipe, 64, 64);
        Assert.True(p.Pixels.Length > 0);
    }

    [Fact]
    public void An_unknown_family_is_a_placeholder_reported_once()
    {
        var registry = new PainterRegistry();
        var warnings = new List<string>();
        registry.Warn = warnings.Add;
        registry.Add("ok", c => c.Canvas.Fill(Shape.Circle(1, 1, 1), Color.White));
        registry.Add("broken", _ => throw new InvalidOperationException("boom"));
        // Painting the unknown family twice warns once, and the throwing painter adds the second
        // warning, which is why the exception text is looked for at index 1.
        Assert.True(registry.Paint("felt:green", 10, 10).Placeholder);
        Assert.True(registry.Paint("felt:green", 10, 10).Placeholder);
        Assert.True(registry.Paint("broken", 10, 10).Placeholder);
        Assert.False(registry.Paint("ok", 10, 10).Placeholder);
        Assert.Equal(2, warnings.Count);
        Assert.Contains("boom", warnings[1]);
        Assert.Throws<InvalidOperationException>(() => registry.Add("ok", _ => { }));
    }

    [Fact]
    public void Rounded_boxes_are_nine_sliced_so_corners_keep_their_size()
    {
        // The slice is one more than the radius, 18 giving 19, and zero for a picture that is not
        // sliced. In the last case half the short side is 40 / 2 = 20, and the slice stays at 20
        // without the extra one.
        Assert.Equal(19f, PainterRegistry.Default.Paint("round:18", 256, 128).NineSlice);
        Assert.Equal(0f, PainterRegistry.Default.Paint("circle", 128, 128).NineSlice);
        // A radius larger than the box is held to half its short side.
        Assert.Equal(20f, PainterRegistry.Default.Paint("round:90", 40, 100).NineSlice);
    }

    [Fact]
    public void Shape_edges_are_smooth_and_erasing_cuts_holes()
    {
        var c = new PixelCanvas(20, 20, 1f);
        // The right edge lies at 10 + 7.5 = 17.5, the middle of pixel 17. After the erase, pixel
        // (10, 4) survives because its centre is about 5.5 from the circle's centre, between the
        // radii 3 and 7.5.
        c.Fill(Shape.Circle(10, 10, 7.5f), Color.White);
        Assert.Equal(1f, c.PixelAt(10, 10).A, 3);
        Assert.Equal(0f, c.PixelAt(0, 0).A, 3);
        // A pixel the edge passes through the middle of is about half covered.
        Assert.InRange(c.PixelAt(17, 10).A, 0.4f, 0.6f);
        c.Erase(Shape.Circle(10, 10, 3));
        Assert.Equal(0f, c.PixelAt(10, 10).A, 3);
        Assert.Equal(1f, c.PixelAt(10, 4).A, 3);
    }

    [Theory]
    [InlineData("H", 206, 32, 45)]
    [InlineData("D", 22, 94, 196)]
    [InlineData("S", 27, 29, 34)]
    [InlineData("C", 18, 132, 62)]
    public void The_four_colour_deck_paints_diamonds_blue_and_clubs_green_in_the_same_shapes(string suit, int r, int g, int b)
    {
        foreach (var rank in new[] { "1", "7", "12" })
        {
            var four = PainterRegistry.Default.Paint($"card:{rank}_{suit}:four", 100, 140);
            var standard = PainterRegistry.Default.Paint($"card:{rank}_{suit}", 100, 140);
            Assert.True(Count(four, r, g, b) > 100, $"{rank}_{suit} has little of its ink");
            // Only diamonds and clubs must lack this ink in the standard deck; for hearts and
            // spades the test makes no such demand.
            if (suit is "D" or "C")
            {
                Assert.True(Count(standard, r, g, b) == 0, $"the standard {rank}_{suit} uses the four-colour ink");
            }
        }
        var symbol = PainterRegistry.Default.Paint($"suit:{suit}:four", 96, 96);
        var plain = PainterRegistry.Default.Paint($"suit:{suit}", 96, 96);
        Assert.True(Count(symbol, r, g, b) > 100);
        // Same shape: the same pixels are covered, only the colour differs.
        Assert.Equal(Coverage(plain), Coverage(symbol));
    }

    // Opaque pixels within a small distance of one colour.
    private static int Count(PaintedPicture p, int r, int g, int b)
    {
        var n = 0;
        for (var i = 0; i < p.Pixels.Length; i += 4)
        {
            // The limits are strict, so a wanted red of 206 accepts 195 to 217. The alpha test
            // leaves out see-through edge pixels.
            if (p.Pixels[i + 3] > 250 && Math.Abs(p.Pixels[i] - r) < 12 && Math.Abs(p.Pixels[i + 1] - g) < 12 && Math.Abs(p.Pixels[i + 2] - b) < 12)
            {
                n++;
            }
        }
        return n;
    }

    /// <summary>
    /// Hashes the alpha bytes alone, in pixel order, so two pictures of equal size match when their
    /// coverage is identical, whatever their colours.
    /// </summary>
    private static string Coverage(PaintedPicture p)
    {
        var alpha = new byte[p.Pixels.Length / 4];
        for (var i = 0; i < alpha.Length; i++)
        {
            alpha[i] = p.Pixels[i * 4 + 3];
        }
        return Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(alpha));
    }

    private static (int Opaque, int Colours) Measure(PaintedPicture p)
    {
        var colours = new HashSet<int>();
        var opaque = 0;
        for (var i = 0; i < p.Pixels.Length; i += 4)
        {
            if (p.Pixels[i + 3] > 128)
            {
                opaque++;
            }
            // Counts distinct four-byte values, alpha included, so a clear background, a solid
            // fill and one edge shade already make three.
            colours.Add(BitConverter.ToInt32(p.Pixels, i));
        }
        return (opaque, colours.Count);
    }

    private static (int Red, int Dark) InkOf(PaintedPicture p)
    {
        int red = 0, dark = 0;
        for (var i = 0; i < p.Pixels.Length; i += 4)
        {
            if (p.Pixels[i + 3] < 250)
            {
                continue;
            }
            int r = p.Pixels[i], g = p.Pixels[i + 1], b = p.Pixels[i + 2];
            // Pixels in neither range, such as white paper, are not counted. For example (206, 32,
            // 45) is red and (27, 29, 34) is dark, while (22, 94, 196) is neither.
            if (r > 150 && g < 80 && b < 90)
            {
                red++;
            }
            else if (r < 60 && g < 60 && b < 70)
            {
                dark++;
            }
        }
        return (red, dark);
    }
}
