using System.Numerics;
using Raylib_cs;
using Zarn.Desktop.Art;
using Zarn.Desktop.Audio;
using Zarn.Desktop.Device;
using Zarn.Desktop.Input;
using Zarn.Desktop.Rendering;
using Zarn.Game.Scene;
using Zarn.Platform.Hosting;
using Zarn.Platform.Logging;
using Zarn.Platform.Prefs;

namespace Zarn.Desktop.Hosting;

/// The window: opens it, builds the scene, and runs input, engine frame and drawing at 60 frames per second.
public static class DesktopGame
{
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;

    /// Milliseconds a frame may spend uploading pictures painted in the background.
    private const double UploadBudgetMs = 4;

    /// Frames left to settle (pictures, layouts) before idle allocation is measured.
    private const int MeasureAfterFrames = 120;

    /// With a fixed number of frames, the process's CPU share is taken over this many last frames (when the
    /// pictures painted in the background are done), else from the end of warm-up.
    private const int CpuTailFrames = 300;

    private const long MaxLogBytes = 2 * 1024 * 1024;

    /// The window's settings: resizable, no multisampling (the scene draws no edges that need it).
    public const ConfigFlags WindowFlags = ConfigFlags.ResizableWindow;

    public static int Run(DesktopOptions options, GameSettings settings, DateTime processStart)
    {
        var steps = new StartSteps(processStart);
        NativeHeap.UseFewArenas();
        NativeHeap.KeepLargeBlocksApart();
        steps.Mark("main");
        // Fonts are found and rasterised on other threads while the window opens.
        var regularFont = Task.Run(() => FontSet.Prepare(FontSet.Locate("sans")));
        var boldFont = Task.Run(() => FontSet.Prepare(FontSet.Locate("sans:bold")));
        var logPath = Path.Combine(options.DataDir, DesktopDevice.LogFile);
        KeepLogSmall(logPath);
        using var log = new FileLog(logPath);
        log.Info($"Starting {settings.DisplayName}; data in {options.DataDir}.");
        var prefs = new FilePreferenceStore(Path.Combine(options.DataDir, DesktopDevice.PreferencesFile), log);
        var vibration = new LoggedVibration(log);
        var device = DesktopDevice.Create(options.DataDir, options.Clock, log, vibration, new RaylibClipboard());
        using var audio = RaylibAudioDevice.Open(log);
        var seed = options.Seed ?? Random.Shared.Next();
        var engine = new Engine(new EngineOptions { Random = new SeededRandom(seed), Log = log, Preferences = prefs, Device = device, Audio = audio });
        // The game server starts on another thread once the first frame is up, so it does not compete with the
        // window for the cores; nothing waits for it but the requests made before it is up.
        var firstFrame = new TaskCompletionSource();
        var backend = firstFrame.Task.ContinueWith(
            t => t.IsCanceled ? null : Backend.AccountBackend.Start(options.DataDir, options.Server, settings, engine, options.Servers), TaskScheduler.Default);

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(WindowFlags);
        Raylib.InitWindow(DefaultWidth, DefaultHeight, settings.DisplayName);
        steps.Mark("window");
        try
        {
            if (!Raylib.IsWindowReady())
            {
                Console.Error.WriteLine("zarn: could not open a window (no display?).");
                return 1;
            }
            try
            {
                return Loop(options, settings, log, engine, audio, vibration, (backend, firstFrame), regularFont, boldFont, steps, seed);
            }
            finally
            {
                Raylib.CloseWindow();
            }
        }
        finally
        {
            // Never started when no frame was drawn.
            firstFrame.TrySetCanceled();
            backend.Result?.Dispose();
        }
    }

    private static int Loop(DesktopOptions options, GameSettings settings, ILog log, Engine engine, RaylibAudioDevice audio,
        LoggedVibration vibration, (Task<Backend.AccountBackend?> Start, TaskCompletionSource FirstFrame) backend, Task<PreparedFont?> regularFont, Task<PreparedFont?> boldFont,
        StartSteps steps, int seed)
    {
        Raylib.SetWindowMinSize(320, 180);
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(60);
        engine.Canvas.SetScreenSize(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        ZarnScene.Build(engine, new Backend.PendingBackend(backend.Start, settings, engine.MainThread).Services());
        steps.Mark("scene");

        var painters = PainterRegistry.Discover(log.Warning);
        using var atlas = new PictureAtlas(painters, log) { DefaultScale = engine.Canvas.ScaleFactor };
        ArtCatalogue.PaintForStart(atlas, engine);
        steps.Mark("pictures");
        using var fonts = FontSet.Load(regularFont.Result, boldFont.Result, log);
        steps.Mark("fonts");
        var renderer = new SceneRenderer(atlas, fonts);
        var input = new InputPump(engine.Device.Clipboard.GetText);
        var shake = new Random(seed);

        long frame = 0;
        long measuredFrom = -1;
        long allocatedAtStart = 0;
        long drawingAllocated = 0;
        long engineAllocated = 0;
        var cpuAtStart = TimeSpan.Zero;
        var wallAtStart = 0L;
        var cpuFrom = Math.Max(MeasureAfterFrames, (options.Frames ?? 0) - CpuTailFrames);
        long cpuFrames = 0;
        long directFrames = 0;
        long redrawnPixels = 0;
        // Frame-to-frame times after warm-up, for the log line at exit; filled without allocating.
        var intervals = new float[60 * 60 * 10];
        var intervalCount = 0;
        while (!Raylib.WindowShouldClose())
        {
            engine.Canvas.SetScreenSize(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
            input.Pump(engine.Events);
            var dt = Raylib.GetFrameTime();
            if (measuredFrom > 0 && intervalCount < intervals.Length)
            {
                intervals[intervalCount++] = dt;
            }
            var beforeFrame = GC.GetAllocatedBytesForCurrentThread();
            engine.Frame(dt);
            if (measuredFrom > 0)
            {
                engineAllocated += GC.GetAllocatedBytesForCurrentThread() - beforeFrame;
            }
            audio.Update();
            atlas.DefaultScale = engine.Canvas.ScaleFactor;
            atlas.UploadPainted(UploadBudgetMs);

            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.Black);
            var offset = Vector2.Zero;
            if (vibration.ShakeLeft > 0f)
            {
                vibration.ShakeLeft -= dt;
                offset = new Vector2(shake.Next(-6, 7), shake.Next(-4, 5));
            }
            var beforeDraw = GC.GetAllocatedBytesForCurrentThread();
            renderer.Draw(engine, offset);
            if (measuredFrom > 0)
            {
                drawingAllocated += GC.GetAllocatedBytesForCurrentThread() - beforeDraw;
                directFrames += renderer.KeptFramePixels < 0 ? 1 : 0;
                redrawnPixels += Math.Max(0, renderer.KeptFramePixels);
            }
            frame++;
            var last = options.Frames is { } n && frame >= n;
            if (last && options.Screenshot != null && !SaveScreenshot(options.Screenshot, log))
            {
                Raylib.EndDrawing();
                return 1;
            }
            Raylib.EndDrawing();
            if (frame == 1)
            {
                steps.Mark("first frame");
                backend.FirstFrame.TrySetResult();
                ArtCatalogue.WarmUp(atlas, engine);
                log.Info($"First frame drawn {steps.Last:0} ms after the process started.");
                log.Info($"Start-up steps (ms after the process started): {steps}.");
            }
            if (frame == MeasureAfterFrames)
            {
                measuredFrom = frame;
                allocatedAtStart = GC.GetAllocatedBytesForCurrentThread();
            }
            if (frame == cpuFrom)
            {
                cpuAtStart = ProcessFigures.CpuTime();
                wallAtStart = System.Diagnostics.Stopwatch.GetTimestamp();
            }
            cpuFrames += frame > cpuFrom ? 1 : 0;
            if (last)
            {
                break;
            }
        }
        if (measuredFrom > 0 && frame > measuredFrom)
        {
            var bytes = GC.GetAllocatedBytesForCurrentThread() - allocatedAtStart;
            var frames = frame - measuredFrom;
            log.Info($"Managed allocation after warm-up: {bytes / (double)frames:0.#} bytes per frame over {frames} frames, "
                + $"of which the game's frame {engineAllocated / (double)frames:0.#} and drawing {drawingAllocated / (double)frames:0.#}.");
            var cpu = (ProcessFigures.CpuTime() - cpuAtStart).TotalSeconds / System.Diagnostics.Stopwatch.GetElapsedTime(wallAtStart).TotalSeconds;
            log.Info($"Process after warm-up: {cpu * 100:0} % of a core over {cpuFrames} frames, resident memory {ProcessFigures.ResidentMiB():0} MiB, "
                + $"{ProcessFigures.Threads()} threads.");
            log.Info($"Memory after warm-up: {ProcessFigures.MemorySummary()}; {atlas.TextureCount} textures, "
                + $"{atlas.TextureBytes / 1048576.0:0.0} MiB of pixels ({atlas.MipBytes / 1048576.0:0.0} MiB of it smaller levels), {atlas.Repaints} painted again.");
            log.Info($"Kept frame after warm-up: drawn directly in {directFrames} of {frames} frames, {redrawnPixels / (double)frames:0} pixels a frame "
                + $"drawn again, drawn whole {renderer.KeptFrameRedraws} times in all.");
        }
        if (intervalCount > 0)
        {
            Array.Sort(intervals, 0, intervalCount);
            var median = intervals[intervalCount / 2] * 1000f;
            var p99 = intervals[Math.Min(intervalCount - 1, (int)(intervalCount * 0.99))] * 1000f;
            log.Info($"Frame times after warm-up: median {median:0.0} ms, 99th percentile {p99:0.0} ms over {intervalCount} frames.");
        }
        return 0;
    }

    // One older log is kept beside the current one, so the file never grows without bound.
    private static void KeepLogSmall(string path)
    {
        try
        {
            if (File.Exists(path) && new FileInfo(path).Length > MaxLogBytes)
            {
                File.Move(path, path + ".old", overwrite: true);
            }
        }
        catch (IOException)
        {
            // A log that cannot be moved is simply appended to.
        }
    }

    private static bool SaveScreenshot(string path, ILog log)
    {
        // Read the finished frame before it is swapped away.
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            var dir = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(dir))
            {
                Directory.CreateDirectory(dir);
            }
            if (!Raylib.ExportImage(image, path))
            {
                Console.Error.WriteLine($"zarn: could not save the screenshot to {path}.");
                return false;
            }
            log.Info($"Screenshot saved to {path}.");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"zarn: could not save the screenshot to {path}: {e.Message}");
            return false;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
