using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Zarn.Desktop.Art;
using Zarn.Desktop.Rendering;
using Zarn.Game.Scene;
using Zarn.Platform.Logging;
using Zarn.Platform.Scene;
using Zarn.Platform.Widgets;
using Zarn.Simulation;
using Image = Zarn.Platform.Widgets.Image;

namespace Zarn.Desktop.Tests;

/// Pictures undrawn for a while are let go and come back when asked for, painted as before within the same
/// call, in a real window on a virtual display; what the still layer shows is in use though it is not asked for.
/// (The table's backdrop is the still layer's first part; its hills are the largest picture there is.)
[Trait("Category", "Window")]
[Collection(WindowCollection.Name)]
public class IdlePictureTests
{
    [SkippableTheory]
    // Drawn at its size, and drawn at a third of it (painted with smaller levels).
    [InlineData(1f, false)]
    [InlineData(0.3f, true)]
    public void A_picture_let_go_comes_back_painted_as_it_was_in_the_call_that_asks(float stretch, bool levels)
    {
        using var window = InProcessWindow.Open("Zarn idle picture test");
        using var atlas = new PictureAtlas(PainterRegistry.Default, new MemoryLog()) { IdleFramesBeforeRelease = 10 };
        var ring = new Picture("halo", "ring:3", 256, 256);
        var kept = new Picture("kept", "round:12", 64, 64);
        atlas.PaintNow([ring, kept]);
        // Drawn at its size first: a picture drawn only smaller is painted smaller, not given levels.
        atlas.Get(ring, 1f, 1f, 1f);
        var first = atlas.Get(ring, stretch, stretch, stretch);
        for (var i = 0; i < 200 && (first is null || first.HasLevels != levels); i++)
        {
            Thread.Sleep(10);
            atlas.UploadPainted(50);
            first = atlas.Get(ring, stretch, stretch, stretch);
        }
        Assert.NotNull(first);
        Assert.Equal(levels, first.HasLevels);
        var (width, height) = (first.Texture.Width, first.Texture.Height);
        var pixels = Pixels(first.Texture);
        var count = atlas.TextureCount;
        var bytes = atlas.TextureBytes;

        for (var frame = 0; frame < 120; frame++)
        {
            atlas.NextFrame();
            atlas.Touch(kept);
        }
        Assert.False(atlas.Peek(ring)!.Ready);
        Assert.True(atlas.Peek(kept)!.Ready, "a picture a kept texture shows was let go");
        Assert.Equal(count - 1, atlas.TextureCount);
        Assert.True(atlas.TextureBytes < bytes);

        // No upload in between: the picture is there in the frame that asks for it again.
        var back = atlas.Get(ring, stretch, stretch, stretch);
        Assert.NotNull(back);
        Assert.Equal((width, height, levels), (back.Texture.Width, back.Texture.Height, back.HasLevels));
        Assert.Equal(pixels, Pixels(back.Texture));
        Assert.Equal(count, atlas.TextureCount);
        Assert.Equal(1, atlas.Revived);
    }

    [SkippableFact]
    public void The_still_layers_pictures_stay_while_a_match_leaves_the_menus_undrawn()
    {
        using var window = InProcessWindow.Open("Zarn idle picture match test");
        var log = new MemoryLog();
        using var simulation = new TableSimulation(new GameSettings(), seed: 5, new DateTime(2026, 1, 1, 12, 0, 0), dataDir: null);
        var engine = simulation.Host.Engine;
        engine.Canvas.SetScreenSize(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        using var atlas = new PictureAtlas(PainterRegistry.Default, log) { DefaultScale = engine.Canvas.ScaleFactor, IdleFramesBeforeRelease = 30 };
        ArtCatalogue.PaintForStart(atlas, engine);
        using var fonts = FontSet.Load(FontSet.Prepare(FontSet.Locate("sans")), FontSet.Prepare(FontSet.Locate("sans:bold")), log);
        var renderer = new SceneRenderer(atlas, fonts);
        var compare = new LayerCompare(null);
        var frame = 0;
        var layerFrames = 0;
        var problems = new List<string>();
        simulation.FrameMeasured = (_, _, playing) =>
        {
            atlas.UploadPainted(50);
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Raylib_cs.Color.Black);
            // Seldom: a frame compared draws everything directly, asking for every picture.
            if (++frame % 150 == 0)
            {
                compare.Frame(renderer, engine);
            }
            else
            {
                renderer.Draw(engine, Vector2.Zero);
            }
            Raylib.EndDrawing();
            if (playing && renderer.StillLayerObjects > 0)
            {
                // Enough of a match to let the menus' pictures go several times over.
                simulation.Abort = ++layerFrames >= 400;
                foreach (var picture in StillPictures(engine.Root))
                {
                    if (atlas.Peek(picture) is { Ready: false })
                    {
                        problems.Add($"frame {frame}: {picture.Recipe} let go while the table shows it");
                    }
                }
            }
        };
        for (var i = 0; i < 300; i++)
        {
            simulation.Step();
        }
        simulation.PlayMatch(4, bot: true);
        Assert.True(layerFrames >= 400, $"only {layerFrames} frames at the table with a still layer");
        Assert.True(atlas.Released > 0, "nothing was let go during the match");
        Assert.True(problems.Count == 0, string.Join("; ", problems.Distinct().Take(8)));
        Assert.True(compare.Frames >= 2);
        Assert.Equal(0, compare.FramesDiffering);
    }

    private static unsafe byte[] Pixels(Texture2D texture)
    {
        var image = Raylib.LoadImageFromTexture(texture);
        try
        {
            var bytes = new byte[image.Width * image.Height * 4];
            Marshal.Copy((nint)image.Data, bytes, 0, bytes.Length);
            return bytes;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    // The pictures of the table's backdrop on show (its sky, sun, clouds and hills), which the still layer draws.
    private static IEnumerable<Picture> StillPictures(SceneObject o)
    {
        if (!o.ActiveInHierarchy)
        {
            yield break;
        }
        if (o.KeepsStill && o.Name == "TableBackdrops")
        {
            foreach (var picture in All(o))
            {
                yield return picture;
            }
            yield break;
        }
        for (var i = 0; i < o.ChildCount; i++)
        {
            foreach (var picture in StillPictures(o.GetChild(i)))
            {
                yield return picture;
            }
        }
    }

    private static IEnumerable<Picture> All(SceneObject o)
    {
        if (!o.ActiveInHierarchy)
        {
            yield break;
        }
        if (o.GetComponent<Image>() is { Picture: { } picture } image && image.Color.A > 0f)
        {
            yield return picture;
        }
        for (var i = 0; i < o.ChildCount; i++)
        {
            foreach (var p in All(o.GetChild(i)))
            {
                yield return p;
            }
        }
    }
}
