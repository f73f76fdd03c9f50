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

    /// <param name="AllocBytesPerFrame">bytes per frame of play: frames that begin and end with the match in play</param>
    /// <param name="AllocBytesPerFrameWithEnd">the same with the frame that decides each match (its last card lands,
    /// the result opens, coins and records are settled), counted as the bench did before it told them apart</param>
    /// <param name="AllocBytesPerDecidingFrame">what that one frame of each match allocates, on average</param>
    /// <param name="AllocBytesInPlay">all bytes allocated in the frames of play of the measured matches</param>
    /// <param name="AllocBytesPerDealFrame">what the frame that deals a match (its deck made, the match set up)
    /// allocates, on average</param>
    public sealed record Figures(double UsPerFrameMedian, double UsPerFrameP99, double AllocBytesPerFrame, double AllocBytesPerFrameAll,
        long PlayFrames, double SimMatchesPerSecond, int Violations, double AllocBytesPerFrameWithEnd, double AllocBytesPerDecidingFrame,
        long AllocBytesInPlay, double AllocBytesPerDealFrame);

    public static Figures Run(TextWriter progress)
    {
        using var simulation = new TableSimulation(new GameSettings(), seed: 11, new DateTime(2026, 1, 1, 12, 0, 0), dataDir: null);
        for (var i = 0; i < WarmupMatches; i++)
        {
            simulation.PlayMatch(4, bot: true);
        }

        var micros = new List<double>(1 << 20);
        long playBytes = 0, playFrames = 0, decidingBytes = 0, decidingFrames = 0, allBytes = 0, allFrames = 0, allocatingFrames = 0;
        // Whether a frame ended with the match still in play is known only from the next frame's flag (the
        // table's checks run after the frame's figures are handed over), so each frame of play waits for it.
        long heldBytes = -1;
        void Settle(bool stillInPlay)
        {
            if (heldBytes < 0)
            {
                return;
            }
            if (stillInPlay)
            {
                playBytes += heldBytes;
                playFrames++;
                allocatingFrames += heldBytes > 0 ? 1 : 0;
            }
            else
            {
                decidingBytes += heldBytes;
                decidingFrames++;
            }
            heldBytes = -1;
        }
        var toMicros = 1e6 / Stopwatch.Frequency;
        // The deal's frame is the one in which the table made its deck (it says so as it deals).
        var dealing = false;
        long dealBytes = 0, dealFrames = 0;
        void Dealing() => dealing = true;
        simulation.Scene.Table.MatchDealing += Dealing;
        simulation.FrameMeasured = (ticks, bytes, playing) =>
        {
            Settle(playing);
            allBytes += bytes;
            allFrames++;
            if (dealing)
            {
                dealing = false;
                dealBytes += bytes;
                dealFrames++;
            }
            if (playing)
            {
                micros.Add(ticks * toMicros);
                heldBytes = bytes;
            }
        };
        var clock = Stopwatch.StartNew();
        for (var i = 0; i < MeasuredMatches; i++)
        {
            simulation.PlayMatch(4, bot: true);
        }
        var seconds = clock.Elapsed.TotalSeconds;
        simulation.FrameMeasured = null;
        simulation.Scene.Table.MatchDealing -= Dealing;
        Settle(false);
        var figures = new Figures(Percentiles.Median(micros), Percentiles.Of(micros, 99), playBytes / (double)playFrames,
            allBytes / (double)allFrames, playFrames, MeasuredMatches / seconds, simulation.Report.Violations,
            (playBytes + decidingBytes) / (double)(playFrames + decidingFrames), decidingFrames == 0 ? 0 : decidingBytes / (double)decidingFrames,
            playBytes, dealFrames == 0 ? 0 : dealBytes / (double)dealFrames);
        progress.WriteLine($"headless: {MeasuredMatches} four-seat matches, {figures.PlayFrames} frames in play: median {figures.UsPerFrameMedian:0.0} µs, " +
            $"p99 {figures.UsPerFrameP99:0.0} µs, {figures.AllocBytesPerFrame:0.0} B allocated per frame in play ({figures.AllocBytesInPlay} B in all), {allocatingFrames} of them allocating anything " +
            $"({figures.AllocBytesPerFrameWithEnd:0.0} B with the {decidingFrames} frames that decided a match, {figures.AllocBytesPerDecidingFrame:0} B each; " +
            $"{figures.AllocBytesPerFrameAll:0.0} over all frames, deals and results included; {figures.AllocBytesPerDealFrame:0} B in each of the {dealFrames} frames that dealt a match); " +
            $"{figures.SimMatchesPerSecond:0.00} simulated matches/s; " +
            $"{figures.Violations} violations");
        return figures;
    }
}
