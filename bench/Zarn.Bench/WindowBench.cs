using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;

namespace Zarn.Bench;

/// The real window under Xvfb: the desktop program's time from process start to its first drawn frame (its own
/// log line), and the frame times of the window's drawing during a match (the window probe, a child of the bench).
public static partial class WindowBench
{
    public const string XvfbScreen = "-screen 0 1280x720x24";

    /// The window probe and the desktop program, copied beside the bench when it is built.
    private static string WindowFolder => Path.Combine(AppContext.BaseDirectory, "window");

    public sealed record Figures(double FrameMsMedian, double FrameMsP99, double WorkMsMedian, double WorkMsP99, double FirstFrameMs,
        string? AllocationLine);

    public static Figures? Run(TextWriter progress)
    {
        if (!File.Exists("/usr/bin/xvfb-run") && Which("xvfb-run") == null)
        {
            progress.WriteLine("window: xvfb-run is not installed; the window figures are left out");
            return null;
        }

        var firsts = new List<double>();
        string? allocation = null;
        for (var i = 0; i < 3; i++)
        {
            var data = Directory.CreateTempSubdirectory("zarn-bench-window-").FullName;
            try
            {
                var (code, output) = UnderXvfb(Path.Combine(WindowFolder, "Zarn.Desktop.dll"), "--data-dir", data, "--frames", "600");
                if (FirstFrame().Match(output) is { Success: true } m)
                {
                    firsts.Add(double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture));
                }
                else
                {
                    progress.WriteLine($"window: the program (exit {code}) logged no first frame:\n{output}");
                }
                allocation = AllocationAfterWarmUp().Match(output) is { Success: true } a ? a.Value : allocation;
            }
            finally
            {
                Directory.Delete(data, recursive: true);
            }
        }

        var (probeCode, probeOutput) = UnderXvfb(Path.Combine(WindowFolder, "Zarn.Bench.Window.dll"));
        var line = probeOutput.Split('\n').LastOrDefault(l => l.StartsWith('{'));
        if (probeCode != 0 || line == null)
        {
            progress.WriteLine($"window: the probe failed (exit {probeCode}):\n{probeOutput}");
            return null;
        }
        var probe = JsonDocument.Parse(line).RootElement;
        var figures = new Figures(probe.GetProperty("intervalMsMedian").GetDouble(), probe.GetProperty("intervalMsP99").GetDouble(),
            probe.GetProperty("workMsMedian").GetDouble(), probe.GetProperty("workMsP99").GetDouble(),
            firsts.Count > 0 ? Percentiles.Median(firsts) : double.NaN, allocation);
        progress.WriteLine($"window: first frame {string.Join(", ", firsts.Select(f => f.ToString("0", CultureInfo.InvariantCulture)))} ms after process start " +
            $"(median {figures.FirstFrameMs:0}); during a match over {probe.GetProperty("frames").GetInt32()} frames: interval median {figures.FrameMsMedian:0.00} ms, " +
            $"p99 {figures.FrameMsP99:0.00} ms; work before presenting median {figures.WorkMsMedian:0.00} ms, p99 {figures.WorkMsP99:0.00} ms");
        if (allocation != null)
        {
            progress.WriteLine("window: the program's own figure: " + allocation);
        }
        return figures;
    }

    private static (int Code, string Output) UnderXvfb(params string[] program)
    {
        var info = new ProcessStartInfo("xvfb-run")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var arg in new[] { "-a", "-s", XvfbScreen, ChildServer.DotnetHost }.Concat(program))
        {
            info.ArgumentList.Add(arg);
        }
        using var child = Process.Start(info)!;
        var errors = child.StandardError.ReadToEndAsync();
        var output = child.StandardOutput.ReadToEnd();
        if (!child.WaitForExit(TimeSpan.FromMinutes(5)))
        {
            child.Kill(entireProcessTree: true);
        }
        return (child.HasExited ? child.ExitCode : -1, output + errors.Result);
    }

    private static string? Which(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Select(d => Path.Combine(d, name)).FirstOrDefault(File.Exists);

    [GeneratedRegex(@"First frame drawn (\d+) ms")]
    private static partial Regex FirstFrame();

    [GeneratedRegex(@"Managed allocation after warm-up:[^\n]*")]
    private static partial Regex AllocationAfterWarmUp();
}
