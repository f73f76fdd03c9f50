using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Zarn.Desktop.Art;
using Zarn.Desktop.Rendering;
using Zarn.Simulation;
using Zarn.Game.Scene;
using Zarn.Platform.Logging;

namespace Zarn.Bench;

/// Run inside a display (the bench starts it under Xvfb): the desktop window's own painter, atlas, fonts and
/// renderer draw a four-seat match played by the simulation's bot, at the window's 60 frames per second.
/// Prints the frame intervals (from one presented frame to the next) and the work of each frame before it is
/// presented, as one JSON line.
public static class WindowProbe
{
    private const int MeasuredFrames = 1800;
    private const int SettleFrames = 120;

    public static int Run()
    {
        var log = new FileLog(null, console: false);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(1280, 720, "Zarn bench");
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("no window could be opened");
            return 1;
        }
        try
        {
            Raylib.SetTargetFPS(60);
            using var simulation = new TableSimulation(new GameSettings(), seed: 21, new DateTime(2026, 1, 1, 12, 0, 0), dataDir: null);
            var engine = simulation.Host.Engine;
            engine.Canvas.SetScreenSize(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
            var painters = PainterRegistry.Default;
            using var atlas = new PictureAtlas(painters, log);
            atlas.PaintNow(ArtCatalogue.InScene(engine.Root, activeOnly: true));
            atlas.WarmUp(ArtCatalogue.InScene(engine.Root, activeOnly: false).Concat(ArtCatalogue.Known()).Select(p => (p.Recipe, p.Width, p.Height)));
            using var fonts = FontSet.Load(FontSet.Prepare(FontSet.Locate("sans")), FontSet.Prepare(FontSet.Locate("sans:bold")), log);
            var renderer = new SceneRenderer(atlas, fonts);

            var intervals = new List<double>(MeasuredFrames);
            var work = new List<double>(MeasuredFrames);
            var toMs = 1000.0 / Stopwatch.Frequency;
            long presented = 0;
            var playFrames = 0;
            simulation.FrameMeasured = (_, _, playing) =>
            {
                atlas.UploadPainted(4);
                Raylib.BeginDrawing();
                Raylib.ClearBackground(Color.Black);
                renderer.Draw(engine, Vector2.Zero);
                var ready = Stopwatch.GetTimestamp();
                Raylib.EndDrawing();
                var now = Stopwatch.GetTimestamp();
                if (playing && ++playFrames > SettleFrames && presented != 0)
                {
                    intervals.Add((now - presented) * toMs);
                    work.Add((ready - presented) * toMs);
                }
                presented = now;
                simulation.Abort = intervals.Count >= MeasuredFrames || Raylib.WindowShouldClose();
            };
            while (!simulation.Abort)
            {
                simulation.PlayMatch(4, bot: true);
            }
            Console.Out.WriteLine(System.Text.Json.JsonSerializer.Serialize(new
            {
                frames = intervals.Count,
                intervalMsMedian = Percentiles.Median(intervals),
                intervalMsP99 = Percentiles.Of(intervals, 99),
                workMsMedian = Percentiles.Median(work),
                workMsP99 = Percentiles.Of(work, 99),
                violations = simulation.Report.Violations,
            }));
            return 0;
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }
}
