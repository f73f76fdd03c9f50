using System.Numerics;
using Raylib_cs;
using Zarn.Desktop.Art;
using Zarn.Desktop.Hosting;
using Zarn.Desktop.Rendering;
using Zarn.Game.Effects;
using Zarn.Game.Scene;
using Zarn.Platform.Logging;
using Zarn.Platform.Scene;
using Zarn.Platform.Widgets;
using Zarn.Simulation;

namespace Zarn.Desktop.Tests;

/// The light drifting over the felt, in a real window on a virtual display, during a match with only the table
/// showing: it lights the cloth and never the wood round the felt's rounded corners, whether the window draws it
/// the plain way (every object every frame) or from the still layer kept round it; and the two ways give the same
/// pixels, but for a rounding step along its edge, wherever the light stands on its slide.
[Trait("Category", "Window")]
[Collection(WindowCollection.Name)]
public class FeltSheenTests
{
    // Where the slide stands (the texture's x offset): 0.5 puts the middle of the light's circle on the felt's
    // left and right edges, so it reaches into all four corners.
    private static readonly float[] Offsets = [0.5f, 0f, 0.23f, 0.77f];

    private sealed record Frame(int Width, byte[] Pixels)
    {
        public (int R, int G, int B) At(int x, int y)
        {
            var i = (y * Width + x) * 4;
            return (Pixels[i], Pixels[i + 1], Pixels[i + 2]);
        }
    }

    [SkippableFact]
    public void The_sheen_lights_only_the_felt_and_looks_the_same_drawn_either_way()
    {
        using var window = InProcessWindow.Open("Zarn felt sheen test");
        var log = new MemoryLog();
        using var simulation = new TableSimulation(new GameSettings(), seed: 3, new DateTime(2026, 1, 1, 12, 0, 0), dataDir: null);
        var engine = simulation.Host.Engine;
        engine.Canvas.SetScreenSize(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        using var atlas = new PictureAtlas(PainterRegistry.Default, log);
        atlas.PaintNow(ArtCatalogue.InScene(engine.Root, activeOnly: false));
        using var fonts = FontSet.Load(FontSet.Prepare(FontSet.Locate("sans")), FontSet.Prepare(FontSet.Locate("sans:bold")), log);
        var renderer = new SceneRenderer(atlas, fonts);
        var problems = new List<string>();
        var checkedFrame = false;
        var frame = 0;

        Frame Draw(bool layer)
        {
            renderer.KeepStillLayer = layer;
            Frame? shot = null;
            // The layer takes in what has stayed the same for a couple of frames.
            for (var i = 0; i < 4; i++)
            {
                atlas.UploadPainted(50);
                Raylib.BeginDrawing();
                Raylib.ClearBackground(Raylib_cs.Color.Black);
                renderer.Draw(engine, Vector2.Zero);
                Rlgl.DrawRenderBatchActive();
                if (i == 3)
                {
                    shot = Capture();
                }
                Raylib.EndDrawing();
            }
            return shot!;
        }

        void Check()
        {
            var screen = simulation.Scene.TableScreen.Root;
            var table = screen.FindDeep("Table")!;
            // Only the table shows: nothing on it hides the light or the corners.
            for (var i = 0; i < screen.ChildCount; i++)
            {
                var child = screen.GetChild(i);
                child.SetActive(ReferenceEquals(child, table));
            }
            var felt = table.FindDeep("Felt")!;
            var sheen = felt.FindDeep("Sheen")!;
            sheen.GetComponent<tilling>()!.Enabled = false;
            var raw = sheen.GetComponent<RawImage>()!;
            var glow = raw.Color;
            var m = felt.LocalToCanvas;
            var scale = engine.Canvas.ScaleFactor;
            var r = felt.LocalRect;
            var a = m.Apply(new Vector2(r.X, r.Y)) * scale + engine.Canvas.Offset;
            var b = m.Apply(new Vector2(r.Right, r.Bottom)) * scale + engine.Canvas.Offset;
            var (x0, y0, x1, y1) = ((int)a.X, (int)a.Y, (int)b.X, (int)b.Y);
            // Inside the felt's rectangle but outside its rounded corners (175 units round): the wood shows there.
            var corners = new[] { (x0 + 12, y0 + 12), (x1 - 13, y0 + 12), (x0 + 12, y1 - 13), (x1 - 13, y1 - 13) };
            // On the cloth, on the circle's middle row near each end, where the light is strongest at 0.5.
            var cloth = new[] { (x0 + 60, (y0 + y1) / 2), (x1 - 61, (y0 + y1) / 2) };
            // Pictures are painted again at the size they are first drawn: let that settle before comparing.
            for (int round = 0, still = 0; round < 60 && still < 3; round++)
            {
                var seen = (atlas.Repaints, atlas.Replaced);
                Draw(layer: false);
                Draw(layer: true);
                still = seen == (atlas.Repaints, atlas.Replaced) ? still + 1 : 0;
            }
            foreach (var offset in Offsets)
            {
                raw.UvRect = new Zarn.Platform.Mathx.RectF(offset, 0f, 1f, 1f);
                raw.Color = glow;
                var plain = Draw(layer: false);
                var layered = Draw(layer: true);
                if (!renderer.StillLayerDrift)
                {
                    problems.Add($"at {offset}: the still layer did not take the sheen in");
                }
                raw.Color = glow.WithAlpha(0f);
                var dark = Draw(layer: false);
                foreach (var (x, y) in corners)
                {
                    if (plain.At(x, y) != dark.At(x, y) || layered.At(x, y) != dark.At(x, y))
                    {
                        problems.Add($"at {offset}: the corner pixel ({x}, {y}) is lit: {plain.At(x, y)} / {layered.At(x, y)}, the wood is {dark.At(x, y)}");
                    }
                }
                if (offset == 0.5f && cloth.Any(p => plain.At(p.Item1, p.Item2) == dark.At(p.Item1, p.Item2)))
                {
                    problems.Add($"at {offset}: the cloth is not lit at {string.Join(", ", cloth)}");
                }
                // The layered frame and the plain way agree but for a rounding step along the light's soft edge
                // (mixed there from the layer without it and the layer lit all over, rounded once where drawing
                // directly rounds after the light and again after the felt's light and outline over it): no channel
                // more than two levels apart, and no more than one pixel in a hundred off at all.
                var off = 0;
                var most = 0;
                for (var i = 0; i < plain.Pixels.Length; i += 4)
                {
                    var d = Math.Max(Math.Abs(plain.Pixels[i] - layered.Pixels[i]),
                        Math.Max(Math.Abs(plain.Pixels[i + 1] - layered.Pixels[i + 1]), Math.Abs(plain.Pixels[i + 2] - layered.Pixels[i + 2])));
                    off += d > 0 ? 1 : 0;
                    most = Math.Max(most, d);
                }
                if (most > 2 || off > plain.Pixels.Length / 4 / 100)
                {
                    problems.Add($"at {offset}: {off} pixels differ between the plain and the layered frame, by up to {most}");
                }
            }
            checkedFrame = true;
        }

        simulation.FrameMeasured = (_, _, playing) =>
        {
            if (playing && ++frame == 120)
            {
                Check();
                simulation.Abort = true;
            }
        };
        simulation.PlayMatch(4, bot: true);
        Assert.True(checkedFrame, "the match never reached its 120th frame in play");
        Assert.Empty(problems);
    }

    private static unsafe Frame Capture()
    {
        var image = Raylib.LoadImageFromScreen();
        try
        {
            var bytes = new byte[image.Width * image.Height * 4];
            new ReadOnlySpan<byte>(image.Data, bytes.Length).CopyTo(bytes);
            return new Frame(image.Width, bytes);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
