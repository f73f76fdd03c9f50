using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Zarn.Desktop.Art;
using Zarn.Desktop.Hosting;
using Zarn.Desktop.Rendering;
using Zarn.Game.Scene;
using Zarn.Platform.Logging;
using Zarn.Simulation;

namespace Zarn.Bench;

/// Run inside a display (the bench starts it under Xvfb): the desktop window's own settings, painter, atlas,
/// fonts and renderer draw a four-seat match played by the simulation's bot, at the window's 60 frames per second
/// or, with "--uncapped", as fast as they can. The built-in server runs inside the probe as it does inside the
/// game, so the resident memory is the game's. Prints one JSON line: the frame intervals (from one presented frame
/// to the next), the work of each frame before it is presented, quads per frame, the CPU time of the whole
/// process as a share of one core over the measured frames, and the resident memory at the end.
public static class WindowProbe
{
    private const int MeasuredFrames = 1800;
    private const int SettleFrames = 120;
    private const int StartupFrames = 600;

    // With --alternate: frames in a row drawn each way before switching, and the first ones of each run not counted
    // (the still layer is drawn again when the way changes).
    private const int AlternateRun = 60;
    private const int AlternateSkip = 3;

    public static int Run(bool uncapped, string? compareIn = null, bool drawCovered = false, bool alternate = false, bool noServer = false)
    {
        // As the game does before its window opens.
        NativeHeap.UseFewArenas();
        NativeHeap.KeepLargeBlocksApart();
        var log = new FileLog(null, console: false);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(DesktopGame.WindowFlags);
        Raylib.InitWindow(DesktopGame.DefaultWidth, DesktopGame.DefaultHeight, "Zarn bench");
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("no window could be opened");
            return 1;
        }
        try
        {
            Raylib.SetTargetFPS(uncapped ? 0 : 60);
            var settings = new GameSettings();
            using var simulation = new TableSimulation(settings, seed: 21, new DateTime(2026, 1, 1, 12, 0, 0), dataDir: null);
            var engine = simulation.Host.Engine;
            using var backend = noServer ? null : Zarn.Desktop.Backend.AccountBackend.Start(simulation.DataDir, null, settings, engine);
            engine.Canvas.SetScreenSize(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
            var painters = PainterRegistry.Default;
            using var atlas = new PictureAtlas(painters, log) { DefaultScale = engine.Canvas.ScaleFactor };
            ArtCatalogue.PaintForStart(atlas, engine);
            using var fonts = FontSet.Load(FontSet.Prepare(FontSet.Locate("sans")), FontSet.Prepare(FontSet.Locate("sans:bold")), log);
            var renderer = new SceneRenderer(atlas, fonts) { SkipCovered = !drawCovered };

            var intervals = new List<double>(MeasuredFrames);
            var work = new List<double>(MeasuredFrames);
            var quads = new List<double>(MeasuredFrames);
            var layered = new List<double>(MeasuredFrames);
            var toMs = 1000.0 / Stopwatch.Frequency;
            long presented = 0;
            var playFrames = 0;
            var cpu = TimeSpan.Zero;
            var cpuPresented = TimeSpan.Zero;
            var compare = compareIn is null ? null : new LayerCompare(compareIn);
            var frameNumber = 0;
            double wallMs = 0;
            // Per way of drawing the table's sheen (in the still layer's one pass, or drawn again each frame).
            var ways = new[] { new Way(), new Way() };
            simulation.FrameMeasured = (_, _, playing) =>
            {
                atlas.UploadPainted(4);
                var run = playFrames / AlternateRun;
                renderer.DriftInLayer = !alternate || run % 2 == 0;
                Raylib.BeginDrawing();
                Raylib.ClearBackground(Color.Black);
                var quadsBefore = Quads.Drawn;
                if (compare != null && ++frameNumber % 97 == 0)
                {
                    compare.Frame(renderer, engine);
                }
                else
                {
                    renderer.Draw(engine, Vector2.Zero);
                }
                var drawn = Quads.Drawn - quadsBefore;
                var ready = Stopwatch.GetTimestamp();
                Raylib.EndDrawing();
                var now = Stopwatch.GetTimestamp();
                var cpuNow = ProcessFigures.CpuTime();
                // Only frames of a match in play count, the time between matches (menus, results) does not.
                if (playing && ++playFrames > SettleFrames && presented != 0)
                {
                    intervals.Add((now - presented) * toMs);
                    work.Add((ready - presented) * toMs);
                    quads.Add(drawn);
                    layered.Add(renderer.StillLayerObjects);
                    cpu += cpuNow - cpuPresented;
                    wallMs += (now - presented) * toMs;
                    if (alternate && playFrames % AlternateRun >= AlternateSkip)
                    {
                        ways[run % 2].Add((now - presented) * toMs, (ready - presented) * toMs, cpuNow - cpuPresented);
                    }
                }
                presented = now;
                cpuPresented = cpuNow;
                simulation.Abort = intervals.Count >= MeasuredFrames || Raylib.WindowShouldClose();
            };
            // A player waits on the home screen until start-up is done (the cloud record read opens the home
            // panel again a moment later), so the table is not drawn over a menu.
            for (var i = 0; i < StartupFrames; i++)
            {
                simulation.Step();
            }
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
                quadsMedian = Percentiles.Median(quads),
                cpuPercent = 100.0 * cpu.TotalMilliseconds / wallMs,
                rssMiB = ProcessFigures.ResidentMiB(),
                threads = ProcessFigures.Threads(),
                textures = atlas.TextureCount,
                textureMiB = atlas.TextureBytes / 1048576.0,
                mipMiB = atlas.MipBytes / 1048576.0,
                largestTextures = atlas.Largest(8).Select(t => $"{t.Recipe} {t.Width}x{t.Height} {t.Bytes / 1048576.0:0.00} MiB").ToArray(),
                jitMethods = System.Runtime.JitInfo.GetCompiledMethodCount(),
                painterCollections = atlas.Collections,
                texturesReleased = atlas.Released,
                texturesRevived = atlas.Revived,
                gcPauseMs = GC.GetTotalPauseDuration().TotalMilliseconds,
                gen2 = GC.CollectionCount(2),
                jitILKiB = System.Runtime.JitInfo.GetCompiledILBytes() / 1024,
                memory = ProcessFigures.MemorySummary(),
                managedMiB = GC.GetTotalMemory(false) / 1048576.0,
                violations = simulation.Report.Violations,
                layerRedraws = renderer.StillLayerRedraws,
                layerObjectsMedian = Percentiles.Median(layered),
                compared = compare?.Frames,
                comparedDiffering = compare?.FramesDiffering,
                pixelsDiffering = compare?.PixelsDiffering,
                pixelsRounded = compare?.PixelsRounded,
                layerObjectsMax = compare?.LayerObjectsMax,
                keptFrameRedraws = renderer.KeptFrameRedraws,
                comparedKept = compare?.KeptFrames,
                alternate = alternate ? new { inLayer = ways[0].Figures(), drawnEachFrame = ways[1].Figures() } : null,
            }));
            return 0;
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    private sealed class Way
    {
        private readonly List<double> _intervals = new();
        private readonly List<double> _work = new();
        private TimeSpan _cpu;
        private double _wallMs;

        public void Add(double intervalMs, double workMs, TimeSpan cpu)
        {
            _intervals.Add(intervalMs);
            _work.Add(workMs);
            _cpu += cpu;
            _wallMs += intervalMs;
        }

        public object Figures() => new
        {
            frames = _intervals.Count,
            intervalMsMedian = Percentiles.Median(_intervals),
            intervalMsP99 = Percentiles.Of(_intervals, 99),
            workMsMedian = Percentiles.Median(_work),
            cpuPercent = _wallMs > 0 ? 100.0 * _cpu.TotalMilliseconds / _wallMs : 0,
        };
    }
}
