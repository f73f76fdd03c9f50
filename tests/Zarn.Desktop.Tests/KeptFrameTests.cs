using System.Numerics;
using Raylib_cs;
using Zarn.Desktop.Art;
using Zarn.Desktop.Hosting;
using Zarn.Desktop.Rendering;
using Zarn.Game.Scene;
using Zarn.Platform.Logging;
using Zarn.Platform.Widgets;
using Zarn.Simulation;

namespace Zarn.Desktop.Tests;

/// The home screen drawn through the kept frame (only what changed is drawn again) against the same frames drawn
/// directly, pixel for pixel, in a real window on a virtual display: while clouds drift and buttons pulse, when a
/// label's text changes, when a panel opens over the home screen and closes again, and on the table (its still
/// layer, and the draw pile's covered cards drawn only where the top card lets them show).
[Trait("Category", "Window")]
[Collection(WindowCollection.Name)]
public class KeptFrameTests
{
    [SkippableFact]
    public void The_kept_frame_draws_the_same_pixels_as_drawing_everything()
    {
        using var window = InProcessWindow.Open("Zarn kept frame test");
        var log = new MemoryLog();
        using var simulation = new TableSimulation(new GameSettings(), seed: 5, new DateTime(2026, 1, 1, 12, 0, 0), dataDir: null);
        var engine = simulation.Host.Engine;
        engine.Canvas.SetScreenSize(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        using var atlas = new PictureAtlas(PainterRegistry.Default, log);
        atlas.PaintNow(ArtCatalogue.InScene(engine.Root, activeOnly: false));
        using var fonts = FontSet.Load(FontSet.Prepare(FontSet.Locate("sans")), FontSet.Prepare(FontSet.Locate("sans:bold")), log);
        var renderer = new SceneRenderer(atlas, fonts);
        var compare = new LayerCompare(null);
        var kept = new List<long>();
        var differing = new List<string>();

        void Draw(string step, int i, bool compared)
        {
            atlas.UploadPainted(50);
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Raylib_cs.Color.Black);
            if (!compared)
            {
                renderer.Draw(engine, Vector2.Zero);
            }
            else if (compare.Frame(renderer, engine) is var n and > 0)
            {
                differing.Add($"{step}, frame {i}: {n} pixels");
            }
            kept.Add(renderer.KeptFramePixels);
            Raylib.EndDrawing();
        }

        void Frames(string step, int count)
        {
            for (var i = 1; i <= count; i++)
            {
                simulation.Step();
                Draw(step, i, compared: i % 5 == 0 || i == 1);
            }
        }

        // Start-up settles on the home screen; then it idles with its clouds and pulsing buttons.
        Frames("start-up", 300);
        kept.Clear();
        Frames("idle home", 120);
        var idle = kept.ToArray();
        var menu = simulation.Scene.Menu;
        var coins = menu.total_coins!.GetComponentInChildren<Label>()!;
        coins.Text = "987654";
        Frames("new coin text", 20);
        menu.settinpnl!.SetActive(true);
        Frames("settings open", 60);
        menu.settinpnl.SetActive(false);
        Frames("settings closed", 60);
        // A match drawn now and then: the table's still layer, and the kept frame left stale meanwhile.
        var matchFrame = 0;
        var covered = 0;
        simulation.FrameMeasured = (_, _, _) =>
        {
            if (++matchFrame % 45 == 0)
            {
                Draw("match", matchFrame, compared: true);
                covered = Math.Max(covered, renderer.CoveredDrawn);
            }
        };
        simulation.PlayMatch(2, bot: true);
        simulation.FrameMeasured = null;
        Frames("after a match", 60);

        Assert.Empty(differing);
        Assert.True(compare.Frames > 60, $"only {compare.Frames} frames compared");
        // Idle, the home screen is drawn from the kept frame, and only a small part of it again.
        Assert.All(idle, p => Assert.InRange(p, 0, 1280L * 720 / 3));
        Assert.True(renderer.KeptFrameRedraws >= 1);
        // The draw pile's covered cards were drawn only round the top one.
        Assert.True(covered >= 10, $"at most {covered} covered cards in a frame");
    }
}
