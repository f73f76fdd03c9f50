using System.Diagnostics;
using System.Globalization;

namespace Zarn.Bench;

/// Splits each measured move's time into its legs, from the server's trace of its room changes (the same monotonic
/// clock in both processes): sending until the hub has it, waiting for the room's lock, reading the room, applying the
/// move, the store's commit, handing the views to SignalR, and from there until each other seat's handler runs.
public static class RoomLegs
{
    private static readonly string[] Names = ["send to hub", "room lock", "read room", "apply move", "commit", "views handed over", "to seat's handler", "whole"];

    /// <param name="benchPauses">The bench process's own collector pauses (generation, from, to).</param>
    internal static void Report(TextWriter progress, string traceFile, IReadOnlyList<RoomPlayers.Send> sends, IReadOnlyList<long[]> benchPauses)
    {
        var changes = new Dictionary<(string, long), long[]>();
        var collector = new List<long[]>();
        var due = new List<double>();
        var batches = new List<long[]>();
        var pauses = new List<long[]>();
        var allocations = new List<(long At, long Bytes, string Type)>();
        var frequency = (double)Stopwatch.Frequency;
        foreach (var line in File.ReadLines(traceFile))
        {
            var parts = line.Split(' ');
            switch (parts[0])
            {
                case "config":
                    progress.WriteLine("legs: the server's collector: " + line);
                    break;
                case "tick":
                    frequency = double.Parse(parts[1], CultureInfo.InvariantCulture);
                    break;
                case "batch":
                    batches.Add(parts.Skip(1).Select(p => long.Parse(p, CultureInfo.InvariantCulture)).ToArray());
                    break;
                case "alloc":
                    allocations.Add((long.Parse(parts[1], CultureInfo.InvariantCulture), long.Parse(parts[2], CultureInfo.InvariantCulture), parts[3]));
                    break;
                case "pause":
                    pauses.Add(parts.Skip(1).Select(p => long.Parse(p, CultureInfo.InvariantCulture)).ToArray());
                    break;
                case "gc":
                    collector.Add(parts.Skip(1).Select(p => long.Parse(p, CultureInfo.InvariantCulture)).ToArray());
                    break;
                case "change":
                    var marks = parts.Skip(4).Select(p => long.Parse(p, CultureInfo.InvariantCulture)).ToArray();
                    changes[(parts[1], long.Parse(parts[2], CultureInfo.InvariantCulture))] = marks;
                    if (parts[3] == "due")
                    {
                        due.Add((marks[5] - marks[0]) / frequency * 1000);
                    }

                    break;
            }
        }

        var legs = Names.Select(_ => new List<double>()).ToArray();
        var rows = new List<double[]>();
        var spans = new List<(long From, long To, long[] Marks)>();
        var unmatched = 0;
        foreach (var send in sends)
        {
            if (send.RoomId is null || !changes.TryGetValue((send.RoomId, send.Version), out var m))
            {
                unmatched++;
                continue;
            }

            for (var seat = 0; seat < RoomBench.Seats; seat++)
            {
                if (seat == send.Mover || send.Arrived[seat] == 0)
                {
                    continue;
                }

                // entered, locked, read, applied, committed, sent: six moments on the server between the two in the bench.
                long[] moments = [send.Ticks, m[0], m[1], m[2], m[3], m[4], m[5], send.Arrived[seat]];
                var row = new double[Names.Length];
                for (var leg = 0; leg < Names.Length - 1; leg++)
                {
                    row[leg] = (moments[leg + 1] - moments[leg]) / frequency * 1000;
                }

                row[^1] = (moments[^1] - moments[0]) / frequency * 1000;
                rows.Add(row);
                spans.Add((moments[0], moments[^1], m));
                for (var leg = 0; leg < Names.Length; leg++)
                {
                    legs[leg].Add(row[leg]);
                }
            }
        }

        var origin = spans.Count > 0 ? spans.Min(s => s.From) : 0;
        // Every delivery's legs beside the trace, for a closer look: the send's moment (ms into the run), then the legs.
        File.WriteAllLines(traceFile + ".legs.csv", rows.Select((r, i) => string.Join(',',
            new[] { (spans[i].From - origin) / frequency * 1000 }.Concat(r).Select(v => v.ToString("0.000", CultureInfo.InvariantCulture)))));
        progress.WriteLine($"legs: {rows.Count} deliveries of {sends.Count} moves ({unmatched} moves not in the trace)");
        for (var leg = 0; leg < Names.Length; leg++)
        {
            progress.WriteLine($"legs: {Names[leg],-18} p50 {Percentiles.Median(legs[leg]),7:0.00} p90 {Percentiles.Of(legs[leg], 90),7:0.00} " +
                $"p99 {Percentiles.Of(legs[leg], 99),7:0.00} max {(legs[leg].Count > 0 ? legs[leg].Max() : 0),7:0.00} ms");
        }

        // Where the slowest deliveries spent their time: the mean of each leg over the slowest 1 %.
        var slowest = rows.OrderByDescending(r => r[^1]).Take(Math.Max(1, rows.Count / 100)).ToList();
        if (slowest.Count > 0)
        {
            progress.WriteLine("legs: slowest 1 %, mean of each leg: " +
                string.Join(", ", Names.Select((n, i) => $"{n} {slowest.Average(r => r[i]):0.0}")));
        }

        Commits(progress, frequency, batches, spans, rows);
        if (spans.Count > 0)
        {
            // What the server allocates while measuring, by the runtime's samples: the types that crossed its marks most.
            var (from, to) = (spans.Min(s => s.From), spans.Max(s => s.To));
            var sampledHere = allocations.Where(a => a.At >= from && a.At <= to).ToList();
            progress.WriteLine($"legs: the server's allocation samples while measuring: {sampledHere.Count}, {sampledHere.Sum(a => a.Bytes) / 1e6:0} MB; most: " +
                string.Join(", ", sampledHere.GroupBy(a => a.Type).OrderByDescending(g => g.Sum(a => a.Bytes)).Take(15).Select(g => $"{g.Key} {g.Sum(a => a.Bytes) / 1e6:0.0}")));
        }

        Pauses(progress, frequency, pauses, spans, rows, "server's");
        Pauses(progress, frequency, benchPauses.ToList(), spans, rows, "bench's");
        progress.WriteLine($"legs: the server's own timed changes (turn starts, time-outs): p50 {Percentiles.Median(due):0.00} p99 {Percentiles.Of(due, 99):0.00} ms over {due.Count}");
        // Only the collector's figures from the measured stretch.
        if (sends.Count > 0)
        {
            var (from, to) = (sends.Min(s => s.Ticks), sends.Max(s => s.Ticks));
            collector = collector.Where(c => c[0] >= from && c[0] <= to).ToList();
        }

        if (collector.Count >= 2)
        {
            var (first, last) = (collector[0], collector[^1]);
            progress.WriteLine($"legs: the server's collector over {(last[0] - first[0]) / frequency:0} s: paused {(last[1] - first[1]) / frequency * 1000:0} ms, " +
                $"{last[2] - first[2]} gen0, {last[3] - first[3]} gen1, {last[4] - first[4]} gen2, allocated {(last[5] - first[5]) / 1e6 / ((last[0] - first[0]) / frequency):0} MB/s");
        }
    }

    /// The commit leg split up: waiting for the batch in front, the writer gate, the batch's statements, its sync.
    private static void Commits(TextWriter progress, double frequency, List<long[]> batches, List<(long From, long To, long[] Marks)> spans, List<double[]> rows)
    {
        if (batches.Count == 0 || spans.Count == 0)
        {
            return;
        }

        var (from, to) = (spans.Min(s => s.From), spans.Max(s => s.To));
        var inWindow = batches.Where(b => b[1] >= from && b[1] <= to).ToList();
        double Ms(long ticks) => ticks / frequency * 1000;
        progress.WriteLine($"legs: group commit, {inWindow.Count} batches, writes each p50 {Percentiles.Median(inWindow.Select(b => (double)b[0]).ToList()):0} max {inWindow.Max(b => b[0])}; " +
            $"gate p99 {Percentiles.Of(inWindow.Select(b => Ms(b[2] - b[1])).ToList(), 99):0.00}, statements p50 {Percentiles.Median(inWindow.Select(b => Ms(b[3] - b[2])).ToList()):0.00} p99 {Percentiles.Of(inWindow.Select(b => Ms(b[3] - b[2])).ToList(), 99):0.00}, " +
            $"sync p50 {Percentiles.Median(inWindow.Select(b => Ms(b[4] - b[3])).ToList()):0.00} p99 {Percentiles.Of(inWindow.Select(b => Ms(b[4] - b[3])).ToList(), 99):0.00} max {inWindow.Max(b => Ms(b[4] - b[3])):0.00} ms");
        var takenAt = batches.Select(b => b[1]).ToArray();
        var waits = new List<(double Queue, double Gate, double Statements, double Sync, double Answer, double Whole)>();
        foreach (var (_, _, m) in spans)
        {
            // A change is queued once applied; the first batch taken after that carries it.
            var i = Array.BinarySearch(takenAt, m[3]);
            i = i < 0 ? ~i : i;
            if (i >= batches.Count)
            {
                continue;
            }

            var b = batches[i];
            waits.Add((Ms(b[1] - m[3]), Ms(b[2] - b[1]), Ms(b[3] - b[2]), Ms(b[4] - b[3]), Ms(m[4] - b[4]), Ms(m[4] - m[3])));
        }

        var slowest = waits.OrderByDescending(w => w.Whole).Take(Math.Max(1, waits.Count / 100)).ToList();
        progress.WriteLine($"legs: commit leg p99 {Percentiles.Of(waits.Select(w => w.Whole).ToList(), 99):0.00} ms; its slowest 1 %, mean: batch in front {slowest.Average(w => w.Queue):0.0}, " +
            $"gate {slowest.Average(w => w.Gate):0.0}, statements {slowest.Average(w => w.Statements):0.0}, sync {slowest.Average(w => w.Sync):0.0}, answer {slowest.Average(w => w.Answer):0.0} ms");
    }

    /// The server's collector pauses while measuring, and how many of the slowest deliveries one of them fell into.
    private static void Pauses(TextWriter progress, double frequency, List<long[]> pauses, List<(long From, long To, long[] Marks)> spans, List<double[]> rows, string whose)
    {
        if (spans.Count == 0)
        {
            return;
        }

        var (from, to) = (spans.Min(s => s.From), spans.Max(s => s.To));
        var inWindow = pauses.Where(p => p[1] >= from && p[1] <= to).ToList();
        var lengths = inWindow.Select(p => (p[2] - p[1]) / frequency * 1000).ToList();
        var order = Enumerable.Range(0, rows.Count).OrderByDescending(i => rows[i][^1]).Take(Math.Max(1, rows.Count / 100)).ToList();
        var hit = order.Count(i => inWindow.Any(p => p[1] < spans[i].To && p[2] > spans[i].From));
        progress.WriteLine($"legs: the {whose} collector paused {inWindow.Count} times while measuring (gen0 {inWindow.Count(p => p[0] == 0)}, gen1 {inWindow.Count(p => p[0] == 1)}, gen2 {inWindow.Count(p => p[0] == 2)}), " +
            $"p50 {Percentiles.Median(lengths):0.00} p99 {Percentiles.Of(lengths, 99):0.00} max {(lengths.Count > 0 ? lengths.Max() : 0):0.00} ms, total {lengths.Sum():0} ms; " +
            $"{hit} of the slowest {order.Count} deliveries overlap a pause");
    }
}

/// The bench process's own collector at one moment, to say how much it paused over a stretch.
public readonly record struct BenchCollector(TimeSpan Paused, int Gen0, int Gen1, int Gen2)
{
    public static BenchCollector Now() => new(GC.GetTotalPauseDuration(), GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2));

    public string Since(BenchCollector before) =>
        $"paused {(Paused - before.Paused).TotalMilliseconds:0} ms, {Gen0 - before.Gen0} gen0, {Gen1 - before.Gen1} gen1, {Gen2 - before.Gen2} gen2";
}
