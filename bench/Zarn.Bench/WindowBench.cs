/*
 * Runs each program as a child under xvfb-run, one after the other, and takes the figures from the
 * text it prints. The baseline and the probe give one line of JSON, while the desktop program's
 * figures are picked out of its log by the patterns at the end of the class. A child that fails to
 * give its JSON or its first-frame line makes the whole result null; a single number that is
 * missing becomes NaN instead. The wording of those log lines and the JSON names must therefore
 * stay in step with the programs that print them.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;
using Zarn.Game.Menu;
using Zarn.Platform.Logging;
using Zarn.Platform.Prefs;

namespace Zarn.Bench;

/// The real window under Xvfb, beside the baseline program under the same display: the desktop program itself
/// from process start to its first drawn frame and idle on the home screen (its own log lines), and the window
/// probe drawing a four-seat match at 60 frames per second and uncapped.
public static partial class WindowBench
{
    /// <summary>
    /// Handed to xvfb-run as one argument, spaces included, which passes it on to the X server: a
    /// screen of 1280 by 720 at 24 bits.
    /// </summary>
    public const string XvfbScreen = "-screen 0 1280x720x24";

    /// The desktop program's runs: frames each, and the clock (noon: the day theme).
    private const int HomeFrames = 900;
    private const int Starts = 3;
    /// <summary>
    /// The same date goes into the player's preferences and to the program as its clock, so that to
    /// the program the stored day is today, whatever day the bench runs on.
    /// </summary>
    private static readonly DateTime Noon = new(2026, 1, 1, 12, 0, 0);

    /// <summary>
    /// The frame times without "Uncapped" come from the paced run. CPU is in percent and memory in
    /// MiB.
    /// </summary>
    public sealed record Side(double FrameMsMedian, double FrameMsP99, double UncappedMsMedian, double UncappedMsP99, double HomeCpuPercent,
        double MatchCpuPercent, double HomeRssMiB, double MatchRssMiB, double FirstFrameMs);

    /// <summary>
    /// Work time and quads are read for the game's probe alone, so they stand outside the two
    /// sides.
    /// </summary>
    public sealed record Figures(Side Game, Side Baseline, double WorkMsMedian, double WorkMsP99, double QuadsMedian);

    public static Figures? Run(TextWriter progress)
    {
        if (!File.Exists("/usr/bin/xvfb-run") && Which("xvfb-run") == null)
        {
            progress.WriteLine("window: xvfb-run is not installed; the window figures are left out");
            return null;
        }

        var baseline = Dll("Zarn.Baseline.dll");
        // All five measurements run before any result is checked, so one failure does not hide the
        // output of the others.
        var paced = Json(progress, "baseline", baseline);
        var uncapped = Json(progress, "baseline uncapped", baseline, "--uncapped");
        var home = HomeRuns(progress);
        var match = Json(progress, "probe", Dll("Zarn.Bench.Window.dll"));
        var fast = Json(progress, "probe uncapped", Dll("Zarn.Bench.Window.dll"), "--uncapped");
        if (paced == null || uncapped == null || match == null || fast == null || home == null)
        {
            return null;
        }
        // The baseline has no separate home and match scenes here: its one paced run fills both
        // CPU fields and both memory fields.
        var b = new Side(Get(paced, "intervalMsMedian"), Get(paced, "intervalMsP99"), Get(uncapped, "intervalMsMedian"),
            Get(uncapped, "intervalMsP99"), Get(paced, "cpuPercent"), Get(paced, "cpuPercent"), Get(paced, "rssMiB"), Get(paced, "rssMiB"),
            Get(paced, "firstFrameMs"));
        // The game's side mixes two programs: frame times and the match figures come from the
        // probe, while home CPU, home memory and the first frame come from the desktop program.
        var g = new Side(Get(match, "intervalMsMedian"), Get(match, "intervalMsP99"), Get(fast, "intervalMsMedian"), Get(fast, "intervalMsP99"),
            home.Value.Cpu, Get(match, "cpuPercent"), home.Value.Rss, Get(match, "rssMiB"), home.Value.First);
        var figures = new Figures(g, b, Get(match, "workMsMedian"), Get(match, "workMsP99"), Get(match, "quadsMedian"));
        progress.WriteLine($"window: during a match {Get(match, "frames")} frames, work before presenting median {figures.WorkMsMedian:0.00} ms, "
            + $"p99 {figures.WorkMsP99:0.00} ms, {figures.QuadsMedian:0} quads per frame, {Get(match, "textures")} textures, "
            + $"{Get(match, "threads")} threads, managed heap {Get(match, "managedMiB"):0.0} MiB; uncapped {Get(fast, "quadsMedian"):0} quads");
        return figures;
    }

    /// The idle home screen alone, beside the baseline at 60 frames per second: (home CPU, baseline CPU, resident
    /// memory, first frame), for quick before/after pairs while working on the renderer.
    public static (double Cpu, double BaselineCpu, double Rss, double First)? RunHome(TextWriter progress)
    {
        var paced = Json(progress, "baseline", Dll("Zarn.Baseline.dll"));
        var home = HomeRuns(progress);
        // Either run failing gives null, but the desktop starts are made even when the baseline
        // has failed.
        return home is { } h && paced != null ? (h.Cpu, Get(paced, "cpuPercent"), h.Rss, h.First) : null;
    }

    /// The desktop program on a data folder of a player who has signed up and seen today's gift, so it opens on
    /// the home screen; each start's first frame, CPU and memory after warm-up, and the median of each.
    private static (double First, double Cpu, double Rss)? HomeRuns(TextWriter progress)
    {
        var firsts = new List<double>();
        var cpus = new List<double>();
        var rsss = new List<double>();
        for (var i = 0; i < Starts; i++)
        {
            // Each start gets a folder of its own, so nothing one run saves can change the next.
            var data = Directory.CreateTempSubdirectory("zarn-bench-window-").FullName;
            try
            {
                var prefs = new FilePreferenceStore(Path.Combine(data, "preferences.json"), new MemoryLog());
                prefs.SetString(PrefKeys.UserCreated, "True");
                prefs.SetString(PrefKeys.Username, "Bench");
                prefs.SetString(PrefKeys.DateInitialized, Zarn.Game.Menu.DateText.Of(Noon));
                // The numbers and the clock are written in the invariant culture, so the arguments
                // do not change with the machine's locale.
                var (code, output) = UnderXvfb(Dll("Zarn.Desktop.dll"), "--data-dir", data, "--frames", HomeFrames.ToString(CultureInfo.InvariantCulture),
                    "--clock", Noon.ToString("yyyy-MM-ddTHH:mm", CultureInfo.InvariantCulture));
                // The log line decides here, and the exit code is only reported. One start without
                // it gives up the whole measurement, even if earlier starts succeeded.
                if (FirstFrame().Match(output) is { Success: true } m)
                {
                    firsts.Add(double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture));
                }
                else
                {
                    progress.WriteLine($"window: the program (exit {code}) logged no first frame:\n{output}");
                    return null;
                }
                // This line may be missing: the start is then left out of the CPU and memory
                // medians, and if no start logged it, both are returned as NaN.
                if (AfterWarmUp().Match(output) is { Success: true } p)
                {
                    cpus.Add(double.Parse(p.Groups[1].Value, CultureInfo.InvariantCulture));
                    rsss.Add(double.Parse(p.Groups[2].Value, CultureInfo.InvariantCulture));
                    progress.WriteLine("window: the program on the home screen: " + p.Value);
                }
                // This figure and the two after it are only passed on to the progress stream; they
                // do not enter the result.
                if (AllocationAfterWarmUp().Match(output) is { Success: true } a)
                {
                    progress.WriteLine("window: the program's own figure: " + a.Value);
                }
                if (KeptFrame().Match(output) is { Success: true } k)
                {
                    progress.WriteLine("window: " + k.Value);
                }
                if (FrameTimes().Match(output) is { Success: true } t)
                {
                    progress.WriteLine("window: " + t.Value);
                }
            }
            finally
            {
                // Also runs on the early return above, so a failed start leaves no folder behind.
                Directory.Delete(data, recursive: true);
            }
        }
        progress.WriteLine($"window: first frame {string.Join(", ", firsts.Select(f => f.ToString("0", CultureInfo.InvariantCulture)))} ms after process start");
        // The median of the starts: one start's figure moves with what else the machine does at that moment.
        return (Percentiles.Median(firsts), cpus.Count > 0 ? Percentiles.Median(cpus) : double.NaN, rsss.Count > 0 ? Percentiles.Median(rsss) : double.NaN);
    }

    private static JsonElement? Json(TextWriter progress, string what, params string[] program)
    {
        var (code, output) = UnderXvfb(program);
        // The last line that opens with a brace is taken, so a program may log freely before its
        // result. Standard error follows standard output in this text, so such a line there would
        // win.
        var line = output.Split('\n').LastOrDefault(l => l.StartsWith('{'));
        if (code != 0 || line == null)
        {
            progress.WriteLine($"window: the {what} failed (exit {code}):\n{output}");
            return null;
        }
        progress.WriteLine($"window: {what}: {line}");
        // The clone keeps its own data, so the element stays usable without the document it was
        // parsed from.
        return JsonDocument.Parse(line).RootElement.Clone();
    }

    /// <summary>
    /// A null element, a missing name and a value that is not a number all give NaN, so a renamed
    /// field shows up as NaN in the figures rather than as an exception.
    /// </summary>
    private static double Get(JsonElement? e, string name) =>
        e is { } v && v.TryGetProperty(name, out var p) && p.ValueKind == JsonValueKind.Number ? p.GetDouble() : double.NaN;

    /// The window probe, the baseline and the desktop program, copied beside the bench when it is built.
    private static string Dll(string name) => Path.Combine(AppContext.BaseDirectory, "window", name);

    private static (int Code, string Output) UnderXvfb(params string[] program)
    {
        var info = new ProcessStartInfo("xvfb-run")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // With -a xvfb-run looks for a free display number, and -s carries the screen setting. The
        // dotnet host and the program's own arguments follow as the command to run.
        foreach (var arg in new[] { "-a", "-s", XvfbScreen, ChildServer.DotnetHost }.Concat(program))
        {
            info.ArgumentList.Add(arg);
        }
        using var child = Process.Start(info)!;
        // Standard error is drained in the background while standard output is read to its end;
        // reading them in turn could block the child on a full pipe.
        var errors = child.StandardError.ReadToEndAsync();
        var output = child.StandardOutput.ReadToEnd();
        if (!child.WaitForExit(TimeSpan.FromMinutes(5)))
        {
            // The display server and the program are children of xvfb-run, so the whole tree has
            // to be stopped.
            child.Kill(entireProcessTree: true);
        }
        // A code of -1 stands for a child that had not exited by this point, which Json treats as
        // a failure like any other code but 0.
        return (child.HasExited ? child.ExitCode : -1, output + errors.Result);
    }

    /// <summary>
    /// Gives the first match in the order of PATH, or null when no folder holds the file or PATH is
    /// not set.
    /// </summary>
    private static string? Which(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Select(d => Path.Combine(d, name)).FirstOrDefault(File.Exists);

    /// <summary>
    /// Group 1 is whole milliseconds.
    /// </summary>
    [GeneratedRegex(@"First frame drawn (\d+) ms")]
    private static partial Regex FirstFrame();

    /// <summary>
    /// Group 1 is the CPU share and group 2 the memory: "Process after warm-up: 12.5 % of a core
    /// over 600 frames, resident memory 80.1 MiB" gives 12.5 and 80.1. The tail takes in the rest
    /// of the line, so that the progress stream shows it whole.
    /// </summary>
    [GeneratedRegex(@"Process after warm-up: ([\d.]+) % of a core over \d+ frames, resident memory ([\d.]+) MiB[^\n]*")]
    private static partial Regex AfterWarmUp();

    /// <summary>
    /// No groups here or in the two patterns below: the match runs to the end of its line and is
    /// printed as it stands.
    /// </summary>
    [GeneratedRegex(@"Kept frame after warm-up:[^\n]*")]
    private static partial Regex KeptFrame();

    [GeneratedRegex(@"Frame times after warm-up:[^\n]*")]
    private static partial Regex FrameTimes();

    [GeneratedRegex(@"Managed allocation after warm-up:[^\n]*")]
    private static partial Regex AllocationAfterWarmUp();
}
