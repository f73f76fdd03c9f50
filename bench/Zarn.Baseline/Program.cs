using System.Diagnostics;
using Raylib_cs;

namespace Zarn.Baseline;

/// The least a window program can do: clear a 1280 x 720 window and draw one full-window texture each frame,
/// at 60 frames per second or as fast as it can ("--uncapped"). The bench runs it beside the game, under the
/// same display, and gives the game's figures as ratios to these. Prints one JSON line: the frame intervals,
/// the CPU time of the whole process (the software rasteriser's threads included) as a share of one core,
/// the resident memory at the end, and the time from process start to the first presented frame.
public static class Program
{
    public static int Main(string[] args)
    {
        var processStart = Process.GetCurrentProcess().StartTime;
        var uncapped = args.Contains("--uncapped");
        var frames = Count(args, "--frames", 1800);
        var settle = Count(args, "--settle", 120);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(1280, 720, "Zarn baseline");
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("no window could be opened");
            return 1;
        }
        try
        {
            Raylib.SetTargetFPS(uncapped ? 0 : 60);
            var image = Raylib.GenImageGradientLinear(1280, 720, 0, Color.SkyBlue, Color.DarkGreen);
            var texture = Raylib.LoadTextureFromImage(image);
            Raylib.UnloadImage(image);
            var intervals = new double[frames];
            var toMs = 1000.0 / Stopwatch.Frequency;
            double firstFrameMs = 0;
            long last = 0;
            TimeSpan cpuFrom = default;
            long wallFrom = 0;
            for (var frame = 0; frame < settle + frames && !Raylib.WindowShouldClose(); frame++)
            {
                Raylib.BeginDrawing();
                Raylib.ClearBackground(Color.Black);
                Raylib.DrawTexture(texture, 0, 0, Color.White);
                Raylib.EndDrawing();
                var now = Stopwatch.GetTimestamp();
                if (frame == 0)
                {
                    firstFrameMs = (DateTime.Now - processStart).TotalMilliseconds;
                }
                if (frame == settle)
                {
                    cpuFrom = Process.GetCurrentProcess().TotalProcessorTime;
                    wallFrom = now;
                }
                else if (frame > settle)
                {
                    intervals[frame - settle - 1] = (now - last) * toMs;
                }
                last = now;
            }
            var cpu = (Process.GetCurrentProcess().TotalProcessorTime - cpuFrom).TotalMilliseconds;
            var wall = (last - wallFrom) * toMs;
            Raylib.UnloadTexture(texture);
            var measured = intervals.Where(i => i > 0).Order().ToArray();
            Console.Out.WriteLine(System.Text.Json.JsonSerializer.Serialize(new
            {
                frames = measured.Length,
                intervalMsMedian = Rank(measured, 50),
                intervalMsP99 = Rank(measured, 99),
                cpuPercent = 100.0 * cpu / wall,
                rssMiB = ResidentMiB(),
                firstFrameMs,
            }));
            return 0;
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    private static int Count(string[] args, string name, int fallback)
    {
        var at = Array.IndexOf(args, name);
        return at >= 0 && at + 1 < args.Length && int.TryParse(args[at + 1], out var n) ? n : fallback;
    }

    private static double Rank(double[] sorted, double percent) =>
        sorted.Length == 0 ? double.NaN : sorted[Math.Clamp((int)Math.Ceiling(percent / 100.0 * sorted.Length) - 1, 0, sorted.Length - 1)];

    /// VmRSS of this process, from the kernel's own status file.
    private static double ResidentMiB()
    {
        foreach (var line in File.ReadLines("/proc/self/status"))
        {
            if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
            {
                return long.Parse(line.AsSpan(6).Trim().TrimEnd("kB").Trim()) / 1024.0;
            }
        }
        return double.NaN;
    }
}
