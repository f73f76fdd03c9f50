using System.Diagnostics;
using Zarn.Game.Scene;
using Zarn.Simulation;

namespace Zarn.Bench;

/// Four-seat matches on the headless host through the real scene, the human played by the simulation's bot:
/// the cost of each engine frame while a match is being played (dealt, not yet decided) and the managed bytes
/// it allocates, after warm-up matches; and how many whole matches the simulate command gets through per second.
public static class HeadlessBench
{
    private const int WarmupMatches = 3;
    private const int MeasuredMatches = 20;

    public sealed record Figures(double UsPerFrameMedian, double UsPerFrameP99, double AllocBytesPerFrame, double AllocBytesPerFrameAll,
        long PlayFrames, double SimMatchesPerSecond, int Violations);

    public static Figures Run(TextWriter progress)
    {
        using var simulation = new TableSimulation(new GameSettings(), seed: 11, new DateTime(2026, 1, 1, 12, 0, 0), dataDir: null);
        for (var i = 0; i < WarmupMatches; i++)
        {
            simulation.PlayMatch(4, bot: true);
        }

        var micros = new List<double>(1 << 20);
        long playBytes = 0, allBytes = 0, allFrames = 0, allocatingFrames = 0;
        var toMicros = 1e6 / Stopwatch.Frequency;
        simulation.FrameMeasured = (ticks, bytes, playing) =>
        {
            allBytes += bytes;
            allFrames++;
            if (playing)
            {
                micros.Add(ticks * toMicros);
                playBytes += bytes;
                allocatingFrames += bytes > 0 ? 1 : 0;
            }
        };
        var clock = Stopwatch.StartNew();
        for (var i = 0; i < MeasuredMatches; i++)
        {
            simulation.PlayMatch(4, bot: true);
        }
        var seconds = clock.Elapsed.TotalSeconds;
        simulation.FrameMeasured = null;
        var figures = new Figures(Percentiles.Median(micros), Percentiles.Of(micros, 99), playBytes / (double)micros.Count,
            allBytes / (double)allFrames, micros.Count, MeasuredMatches / seconds, simulation.Report.Violations);
        progress.WriteLine($"headless: {MeasuredMatches} four-seat matches, {figures.PlayFrames} frames in play: median {figures.UsPerFrameMedian:0.0} µs, " +
            $"p99 {figures.UsPerFrameP99:0.0} µs, {figures.AllocBytesPerFrame:0.0} B allocated per frame in play " +
            $"({figures.AllocBytesPerFrameAll:0.0} over all frames, deals and results included); {figures.SimMatchesPerSecond:0.00} simulated matches/s; " +
            $"{figures.Violations} violations; {allocatingFrames} of the frames in play allocated anything");
        return figures;
    }
}
