using Raylib_cs;
using Zarn.Desktop.Rendering;

namespace Zarn.Desktop.Tests;

/// Text layout with the system's font, rasterised without a window (the glyph measures are all it needs).
public class TextLayoutTests
{
    private static readonly Lazy<FontFace?> Face = new(() =>
    {
        var prepared = FontSet.Prepare(FontSet.Locate("sans"));
        return prepared == null ? null : Make(prepared);
    });

    [SkippableFact]
    public void Wrapping_breaks_at_spaces_and_keeps_every_word()
    {
        var face = RequireFace();
        var layout = new TextLayout();
        const string text = "The quick brown fox jumps over the lazy dog";
        layout.Update(text, face, 28f, 200f, 400f, wrap: true, shrink: false);
        Assert.True(layout.Lines.Count > 1);
        Assert.All(layout.Lines, l => Assert.True(l.Width <= 200f + 0.01f, $"line of {l.Width}"));
        var rebuilt = string.Join(" ", layout.Lines.Select(l => text.Substring(l.Start, l.Length)));
        Assert.Equal(text, rebuilt);
        Assert.Equal(layout.Lines.Count * 28f, layout.Height);
    }

    [SkippableFact]
    public void Newlines_break_even_without_wrapping_and_trailing_spaces_do_not_count()
    {
        var face = RequireFace();
        var layout = new TextLayout();
        layout.Update("Coins   \nWallet", face, 20f, 1000f, 1000f, wrap: false, shrink: false);
        Assert.Equal(2, layout.Lines.Count);
        Assert.Equal(face.Measure("Coins", 0, 5, 20f), layout.Lines[0].Width, 3);
    }

    [SkippableFact]
    public void Shrinking_fits_the_box_but_stops_at_half_size()
    {
        var face = RequireFace();
        var layout = new TextLayout();
        layout.Update("Play now", face, 40f, 120f, 50f, wrap: false, shrink: true);
        Assert.True(layout.Size < 40f && layout.Size >= 20f);
        Assert.True(layout.Width <= 120.5f);
        layout.Update("An extremely long caption that can never fit", face, 40f, 60f, 50f, wrap: false, shrink: true);
        Assert.Equal(20f, layout.Size, 3);
    }

    [SkippableFact]
    public void The_same_text_in_the_same_box_is_not_laid_out_again()
    {
        var face = RequireFace();
        var layout = new TextLayout();
        var text = "Daily gift";
        Assert.True(layout.Update(text, face, 28f, 300f, 60f, wrap: true, shrink: true));
        Assert.False(layout.Update(text, face, 28f, 300f, 60f, wrap: true, shrink: true));
        Assert.True(layout.Update(text, face, 28f, 200f, 60f, wrap: true, shrink: true));
    }

    private static FontFace RequireFace()
    {
        Skip.If(Face.Value == null, "No system font was found through fontconfig (apt-get install fontconfig fonts-dejavu-core).");
        return Face.Value!;
    }

    private static unsafe FontFace Make(PreparedFont p) =>
        new(new Font { BaseSize = FontSet.LoadSize, GlyphCount = p.Count, GlyphPadding = 4, Recs = p.Recs, Glyphs = p.Glyphs }, p.Path, premultiplied: true);
}
