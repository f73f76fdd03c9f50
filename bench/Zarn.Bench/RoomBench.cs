using System.Diagnostics;
using System.Globalization;

namespace Zarn.Bench;

/// Many rooms of four people at once on one server node: headless players over real SignalR connections, each
/// playing as soon as its turn has started (the first card that fits, else a draw). Measures the moves accepted
/// per second and, for each move, the time from sending it until each of the other three seats has the view
/// that shows it. The players run in a few child processes (<see cref="RoomPlayers"/>), a share of the rooms each,
/// so that the load's own collector and thread pool are not those of one process holding every connection.
public static class RoomBench
{
    public const int Rooms = 250;
    public const int Seats = 4;

    /// Rooms for each child process of players.
    public const int RoomsPerProcess = 50;

    internal static readonly TimeSpan Measured = TimeSpan.FromSeconds(40);

    /// The rooms start one after the other within this time, the time from one turn to the next.
    internal static readonly TimeSpan StartSpread = TimeSpan.FromSeconds(2);

    public sealed record Figures(int Rooms, double MovesPerSecond, double BroadcastP50Ms, double BroadcastP99Ms, int Moves, int Refused, int ViewsReceived,
        int DeliveriesMissed, int ConnectionsDropped);

    /// <param name="trace">Also has the server trace each room change, and splits the moves' time into its legs.</param>
    public static async Task<Figures> RunAsync(TextWriter progress, int rooms = Rooms, bool trace = false)
    {
        var traceFile = trace ? Path.Combine(Path.GetTempPath(), $"zarn-room-trace-{Environment.ProcessId}.txt") : null;
        using var server = await (traceFile is null ? ChildServer.StartAsync() : ChildServer.StartAsync("--Diagnostics:RoomTraceFile=" + traceFile));
        var children = new List<Process>();
        try
        {
            for (var first = 0; first < rooms; first += RoomsPerProcess)
            {
                children.Add(StartPlayers(server.BaseAddress, first, Math.Min(RoomsPerProcess, rooms - first), rooms, progress));
            }

            foreach (var child in children)
            {
                if (await child.StandardOutput.ReadLineAsync() != "ready")
                {
                    throw new InvalidOperationException("A process of bench players did not get its rooms ready.");
                }
            }

            progress.WriteLine($"rooms: {rooms * Seats} players connected in {children.Count} processes; dealing, then measuring for {Measured.TotalSeconds:0} s");
            foreach (var child in children)
            {
                await child.StandardInput.WriteLineAsync("start");
                await child.StandardInput.FlushAsync();
            }

            var results = await Task.WhenAll(children.Select(ReadResultsAsync));
            return Figure(progress, rooms, results.SelectMany(r => r).ToList(), traceFile);
        }
        finally
        {
            foreach (var child in children)
            {
                if (!child.HasExited)
                {
                    child.Kill();
                }

                child.Dispose();
            }
        }
    }

    private static Process StartPlayers(Uri server, int firstRoom, int rooms, int allRooms, TextWriter progress)
    {
        var info = new ProcessStartInfo(ChildProcesses.DotnetHost)
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var arg in new[] { typeof(RoomBench).Assembly.Location, "--room-players", server.ToString(), firstRoom.ToString(CultureInfo.InvariantCulture), rooms.ToString(CultureInfo.InvariantCulture), allRooms.ToString(CultureInfo.InvariantCulture) })
        {
            info.ArgumentList.Add(arg);
        }

        ChildProcesses.DropGameEnvironment(info);
        var child = Process.Start(info) ?? throw new InvalidOperationException("The bench players could not be started.");
        child.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is { } line)
            {
                progress.WriteLine(line);
            }
        };
        child.BeginErrorReadLine();
        return child;
    }

    private static async Task<List<string>> ReadResultsAsync(Process child)
    {
        var lines = new List<string>();
        while (await child.StandardOutput.ReadLineAsync() is { } line && line != "done")
        {
            lines.Add(line);
        }

        return lines;
    }

    /// Adds up what every process of players measured.
    private static Figures Figure(TextWriter progress, int rooms, List<string> lines, string? traceFile)
    {
        var c = CultureInfo.InvariantCulture;
        var sends = new List<RoomPlayers.Send>();
        var benchPauses = new List<long[]>();
        var lateness = new List<double>();
        var refusals = new Dictionary<string, int>();
        var refused = new List<string>();
        int moves = 0, refusedCount = 0, views = 0, dropped = 0;
        var seconds = new List<double>();
        foreach (var line in lines)
        {
            var word = line.Split(' ', 2);
            var rest = word.Length > 1 ? word[1] : "";
            switch (word[0])
            {
                case "counters":
                    var n = rest.Split(' ');
                    moves += int.Parse(n[0], c);
                    refusedCount += int.Parse(n[1], c);
                    views += int.Parse(n[2], c);
                    dropped += int.Parse(n[3], c);
                    seconds.Add(double.Parse(n[4], c));
                    break;
                case "late":
                    lateness.Add(double.Parse(rest, c));
                    break;
                case "refusal":
                    var countAndReason = rest.Split(' ', 2);
                    refusals[countAndReason[1]] = refusals.GetValueOrDefault(countAndReason[1]) + int.Parse(countAndReason[0], c);
                    break;
                case "refused":
                    refused.Add(rest);
                    break;
                case "pause":
                    benchPauses.Add(rest.Split(' ').Select(p => long.Parse(p, c)).ToArray());
                    break;
                case "send":
                    sends.Add(RoomPlayers.Send.FromLine(line));
                    break;
            }
        }

        var accepted = sends.Where(s => s.Accepted).ToList();
        var (samples, missed) = Deliveries(accepted);
        var figures = new Figures(rooms, moves / seconds.Average(), Percentiles.Median(samples), Percentiles.Of(samples, 99),
            moves, refusedCount, views, missed, dropped);
        progress.WriteLine($"rooms: {figures.MovesPerSecond:0.0} moves/s, move to broadcast p50 {figures.BroadcastP50Ms:0.00} ms, " +
            $"p90 {Percentiles.Of(samples, 90):0.00} ms, p99 {figures.BroadcastP99Ms:0.00} ms, max {(samples.Count > 0 ? samples.Max() : 0):0.00} ms " +
            $"over {samples.Count} deliveries ({missed} never arrived, {dropped} connections dropped); {refusedCount} refused, {views} views; " +
            $"turns started late by p50 {Percentiles.Median(lateness):0} ms, p99 {Percentiles.Of(lateness, 99):0} ms");
        foreach (var (reason, count) in refusals)
        {
            progress.WriteLine($"rooms: refused {count}x: {reason}");
        }

        foreach (var refusal in refused.Take(12))
        {
            progress.WriteLine("rooms: refused: " + refusal);
        }

        if (traceFile is not null)
        {
            RoomLegs.Report(progress, traceFile, accepted, benchPauses);
        }

        return figures;
    }

    /// Every accepted move sent while measuring, timed at each other seat from its sending to the first view there that
    /// shows it; a seat that never saw it counts as missed.
    private static (List<double> Samples, int Missed) Deliveries(List<RoomPlayers.Send> sends)
    {
        var samples = new List<double>();
        var missed = 0;
        foreach (var send in sends)
        {
            for (var seat = 0; seat < Seats; seat++)
            {
                if (seat == send.Mover)
                {
                    continue;
                }

                var arrived = send.Arrived[seat];
                if (arrived == 0)
                {
                    missed++;
                }
                else
                {
                    samples.Add(Stopwatch.GetElapsedTime(send.Ticks, arrived).TotalMilliseconds);
                }
            }
        }

        return (samples, missed);
    }
}
