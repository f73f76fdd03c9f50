using Zarn.Desktop.Art;
using Zarn.Platform.Logging;
using Zarn.Platform.Widgets;

namespace Zarn.Desktop.Tests;

/// A smooth family (the splash, a sky without stars) is painted at a fraction of the size it is shown at, and the
/// atlas takes that painting as good enough: drawn at the size it was painted for, it is not painted again; drawn
/// larger, it is painted again at the same fraction of the new size. A sharp picture of the same size (a night sky
/// with its stars) is painted at full size.
[Trait("Category", "Window")]
[Collection(WindowCollection.Name)]
public class SmoothPictureTests
{
    [SkippableFact]
    public void The_splash_is_painted_smaller_and_not_painted_again_when_drawn()
    {
        using var window = InProcessWindow.Open("Zarn smooth picture test");
        using var atlas = new PictureAtlas(PainterRegistry.Default, new MemoryLog()) { DefaultScale = 1f };
        var splash = new Picture("splash", "splash:#1f74c4:#0c3a6e", 1280, 720);
        var sky = new Picture("sky", "sky:#2e86de:#8ec5ff", 1280, 720);
        var night = new Picture("night", "sky:#0b1a3a:#1c2f5e:#2a3f70:160", 1280, 720);
        atlas.PaintNow([splash, sky, night]);

        var painted = atlas.Peek(splash)!;
        Assert.True(painted.Ready);
        Assert.Equal((640, 360), (painted.Texture.Width, painted.Texture.Height));
        Assert.False(painted.HasLevels);
        Assert.Equal((320, 180), (atlas.Peek(sky)!.Texture.Width, atlas.Peek(sky)!.Texture.Height));
        Assert.Equal((1280, 720), (atlas.Peek(night)!.Texture.Width, atlas.Peek(night)!.Texture.Height));

        // Drawn at its natural size: the half-size painting stands, nothing is queued again.
        Assert.Same(painted, atlas.Get(splash, 1f, 1f, 1f));
        Assert.False(painted.Queued);
        Assert.Equal(0, atlas.Repaints);

        // Drawn twice as large (a large window): painted again, at half of that size.
        atlas.Get(splash, 2f, 2f, 2f);
        Assert.True(painted.Queued);
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (painted.Texture.Width == 640 && waited.Elapsed < TimeSpan.FromSeconds(20))
        {
            Thread.Sleep(10);
            atlas.UploadPainted(50);
        }
        Assert.Equal((1280, 720), (painted.Texture.Width, painted.Texture.Height));
        Assert.Equal(1, atlas.Repaints);
        Assert.False(painted.Queued);
    }

    [Fact]
    public void Only_a_family_added_as_smooth_is_painted_smaller()
    {
        var registry = new PainterRegistry();
        registry.Add("glowy", _ => { }, 0.5f);
        registry.Add("sharp", _ => { });
        Assert.Equal(1f, registry.DetailScale("glowy:#ffffff", 2f));
        Assert.Equal(2f, registry.DetailScale("sharp:1", 2f));
        Assert.Equal(4, registry.Paint("glowy", 8, 8, registry.DetailScale("glowy", 1f)).PixelWidth);
        // A family whose recipes differ: a sky is smooth until it has stars.
        registry.Add("sky", _ => { }, recipe => recipe.EndsWith(":0", StringComparison.Ordinal) ? 0.25f : 1f);
        Assert.Equal(0.5f, registry.DetailScale("sky:#000000:#111111:#222222:0", 2f));
        Assert.Equal(2f, registry.DetailScale("sky:#000000:#111111:#222222:90", 2f));
        Assert.Equal(MenuArt.SmoothSkyDetail, PainterRegistry.Default.DetailScale("sky:#2e7fd6:#a9dcff:#e6f6ff:0", 1f));
        Assert.Equal(1f, PainterRegistry.Default.DetailScale("sky:#0b1a3a:#1c2f5e:#2a3f70:160", 1f));
        foreach (var wrong in new[] { 0f, -1f, 1.5f, float.NaN })
        {
            Assert.Throws<ArgumentOutOfRangeException>(() => registry.Add("odd", _ => { }, wrong));
        }
    }
}
