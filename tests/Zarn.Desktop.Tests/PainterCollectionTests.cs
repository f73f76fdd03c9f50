using Zarn.Desktop.Art;
using Zarn.Platform.Logging;
using Zarn.Platform.Widgets;

namespace Zarn.Desktop.Tests;

/// The pixel arrays of pictures on the GPU are taken back in one full collection once painting goes quiet and
/// enough of them were let go, not left on the large-object heap until it next fills.
[Trait("Category", "Window")]
[Collection(WindowCollection.Name)]
public class PainterCollectionTests
{
    [SkippableFact]
    public void A_quiet_painter_collects_once_after_many_pixels_and_not_after_a_few()
    {
        using var window = InProcessWindow.Open("Zarn painter collection test");
        using var atlas = new PictureAtlas(PainterRegistry.Default, new MemoryLog()) { DefaultScale = 1f };
        // A few small pictures: far from enough to be worth a collection.
        atlas.PaintNow([new Picture("a", "round:12", 64, 64), new Picture("b", "round:20", 64, 64)]);
        Thread.Sleep(1500);
        Assert.Equal(0, atlas.Collections);

        // Three window-sized pictures: over 10 MiB of pixels let go after their upload.
        var gen2 = GC.CollectionCount(2);
        atlas.PaintNow([
            new Picture("h1", "hills:#6cbf72:#3f9a55", 1280, 720),
            new Picture("h2", "hills:#112233:#445566", 1280, 720),
            new Picture("h3", "hills:#aabbcc:#ddeeff", 1280, 720),
        ]);
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (atlas.Collections == 0 && waited.Elapsed < TimeSpan.FromSeconds(20))
        {
            Thread.Sleep(50);
        }
        Assert.Equal(1, atlas.Collections);
        Assert.True(GC.CollectionCount(2) > gen2);
        // Nothing more let go: no second collection however long it stays quiet.
        Thread.Sleep(1500);
        Assert.Equal(1, atlas.Collections);
    }
}
