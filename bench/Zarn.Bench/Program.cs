using System.Text.Json;

namespace Zarn.Bench;

/// Measures the game's figures in one run and prints them as one JSON line; progress goes to the error stream.
public static class Program
{
    public static async Task<int> Main(string[] args)
    {
        var progress = Console.Error;
        if (args is ["--scale"])
        {
            // The scale-out figures alone: the server on SQLite, on PostgreSQL with one node and with two.
            var alone = await ScaleBench.RunAsync(progress);
            WriteLine(json => Scale(json, alone));
            return 0;
        }

        if (args is ["--group-commit"])
        {
            // The record-write figures alone: group commit beside one transaction per write.
            var commits = await GroupCommitBench.RunAsync(progress);
            WriteLine(json => GroupCommit(json, commits));
            return 0;
        }

        if (args is ["--room-players", var url, var first, var count, var all])
        {
            // A share of the room load's players, as a child of the room bench (see RoomPlayers).
            var c = System.Globalization.CultureInfo.InvariantCulture;
            return await RoomPlayers.RunAsync(new Uri(url), int.Parse(first, c), int.Parse(count, c), int.Parse(all, c), Console.In, Console.Out, progress);
        }

        if (args is ["--rooms", ..])
        {
            // The room load alone: 250 rooms of four people at once on one node (or as many as asked for).
            // --trace also has the server trace its room changes and splits each move's time into its legs.
            var roomCount = args.Skip(1).FirstOrDefault(a => a != "--trace") is { } n ? int.Parse(n, System.Globalization.CultureInfo.InvariantCulture) : RoomBench.Rooms;
            var load = await RoomBench.RunAsync(progress, roomCount, args.Contains("--trace"));
            WriteLine(json => Rooms(json, load));
            return 0;
        }

        if (args is ["--headless"])
        {
            // The headless frame figures alone: frame time and allocation in four-seat matches.
            var alone = HeadlessBench.Run(progress);
            WriteLine(json =>
            {
                json.WriteNumber("usPerFrameMedian", Math.Round(alone.UsPerFrameMedian, 2));
                json.WriteNumber("usPerFrameP99", Math.Round(alone.UsPerFrameP99, 2));
                json.WriteNumber("allocBytesPerFrame", Math.Round(alone.AllocBytesPerFrame, 1));
                json.WriteNumber("allocBytesPerFrameWithEnd", Math.Round(alone.AllocBytesPerFrameWithEnd, 1));
                json.WriteNumber("allocBytesInPlay", alone.AllocBytesInPlay);
                json.WriteNumber("allocBytesPerFrameAll", Math.Round(alone.AllocBytesPerFrameAll, 1));
                json.WriteNumber("allocBytesPerDealFrame", Math.Round(alone.AllocBytesPerDealFrame));
                json.WriteNumber("simMatchesPerSecond", Math.Round(alone.SimMatchesPerSecond, 2));
            });
            return 0;
        }

        if (args is ["--home"])
        {
            // The idle home screen alone beside the baseline: the quickest window figure.
            var home = WindowBench.RunHome(progress);
            WriteLine(json =>
            {
                Figure(json, "homeCpuPercent", home?.Cpu, 0);
                Figure(json, "baselineCpuPercent", home?.BaselineCpu, 0);
                Figure(json, "ratio", home?.Cpu / home?.BaselineCpu, 2);
                Figure(json, "homeRssMiB", home?.Rss, 0);
                Figure(json, "firstFrameMs", home?.First, 0);
            });
            return 0;
        }

        var window = WindowBench.Run(progress);
        if (args is ["--window"])
        {
            // The window figures alone: the game beside the baseline program, for quick comparisons.
            WriteLine(json => WindowFigures(json, window));
            return 0;
        }

        var headless = HeadlessBench.Run(progress);
        var server = await ServerBench.RunAsync(progress);
        var scale = await ScaleBench.RunAsync(progress);
        var rooms = await RoomBench.RunAsync(progress);
        var groupCommit = await GroupCommitBench.RunAsync(progress);
        WriteLine(json =>
        {
            json.WriteNumber("usPerFrameMedian", Math.Round(headless.UsPerFrameMedian, 2));
            json.WriteNumber("usPerFrameP99", Math.Round(headless.UsPerFrameP99, 2));
            json.WriteNumber("allocBytesPerFrame", Math.Round(headless.AllocBytesPerFrame, 1));
            json.WriteNumber("allocBytesPerFrameWithEnd", Math.Round(headless.AllocBytesPerFrameWithEnd, 1));
            json.WriteNumber("allocBytesInPlay", headless.AllocBytesInPlay);
            json.WriteNumber("allocBytesPerFrameAll", Math.Round(headless.AllocBytesPerFrameAll, 1));
            json.WriteNumber("allocBytesPerDealFrame", Math.Round(headless.AllocBytesPerDealFrame));
            WindowFigures(json, window);
            json.WriteNumber("simMatchesPerSecond", Math.Round(headless.SimMatchesPerSecond, 2));
            json.WriteNumber("serverWritesPerSecond", Math.Round(server.WritesPerSecond, 1));
            json.WriteNumber("serverReadsPerSecond", Math.Round(server.ReadsPerSecond, 1));
            json.WriteNumber("serverP99Ms", Math.Round(server.P99Ms, 2));
            json.WriteNumber("signInMs", Math.Round(server.SignInMs, 1));
            Scale(json, scale);
            Rooms(json, rooms);
            GroupCommit(json, groupCommit);
        });
        return 0;
    }

    private static void WriteLine(Action<Utf8JsonWriter> members)
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            members(json);
            json.WriteEndObject();
        }

        Console.Out.WriteLine(System.Text.Encoding.UTF8.GetString(buffer.ToArray()));
    }

    /// The same record load on each way of running the server; null where no PostgreSQL could be had.
    private static void Scale(Utf8JsonWriter json, IReadOnlyList<ScaleBench.Setup>? setups)
    {
        if (setups is null)
        {
            json.WriteNull("scale");
            return;
        }

        json.WriteStartArray("scale");
        foreach (var setup in setups)
        {
            json.WriteStartObject();
            json.WriteString("setup", setup.Name);
            json.WriteNumber("writesPerSecond", Math.Round(setup.WritesPerSecond, 1));
            json.WriteNumber("readsPerSecond", Math.Round(setup.ReadsPerSecond, 1));
            json.WriteNumber("writeP99Ms", Math.Round(setup.WriteP99Ms, 2));
            json.WriteNumber("readP99Ms", Math.Round(setup.ReadP99Ms, 2));
            json.WriteNumber("storeRoomMovesPerSecond", Math.Round(setup.RoomMovesPerSecond, 1));
            json.WriteNumber("storeRoomMoveP99Ms", Math.Round(setup.RoomMoveP99Ms, 2));
            json.WriteEndObject();
        }

        json.WriteEndArray();
    }

    /// <summary>Durable record writes by device count, with group commit and with one commit per write, and their ratio.</summary>
    private static void GroupCommit(Utf8JsonWriter json, IReadOnlyList<GroupCommitBench.Figure> figures)
    {
        json.WriteStartArray("groupCommit");
        foreach (var devices in GroupCommitBench.DeviceCounts)
        {
            var group = figures.Single(f => f.Devices == devices && f.Mode == "group");
            var single = figures.Single(f => f.Devices == devices && f.Mode == "single");
            json.WriteStartObject();
            json.WriteNumber("devices", devices);
            json.WriteNumber("writesPerSecond", Math.Round(group.WritesPerSecond, 1));
            json.WriteNumber("p50Ms", Math.Round(group.P50Ms, 2));
            json.WriteNumber("p99Ms", Math.Round(group.P99Ms, 2));
            json.WriteNumber("singleCommitWritesPerSecond", Math.Round(single.WritesPerSecond, 1));
            json.WriteNumber("singleCommitP99Ms", Math.Round(single.P99Ms, 2));
            json.WriteNumber("ratio", Math.Round(group.WritesPerSecond / single.WritesPerSecond, 2));
            json.WriteNumber("storeWritesPerSecond", Math.Round(group.StoreWritesPerSecond, 1));
            json.WriteNumber("storeP99Ms", Math.Round(group.StoreP99Ms, 2));
            json.WriteNumber("singleCommitStoreWritesPerSecond", Math.Round(single.StoreWritesPerSecond, 1));
            json.WriteNumber("storeRatio", Math.Round(group.StoreWritesPerSecond / single.StoreWritesPerSecond, 2));
            json.WriteEndObject();
        }

        json.WriteEndArray();
    }

    private static void Rooms(Utf8JsonWriter json, RoomBench.Figures rooms)
    {
        json.WriteNumber("roomsAtOnce", rooms.Rooms);
        json.WriteNumber("roomMovesPerSecond", Math.Round(rooms.MovesPerSecond, 1));
        json.WriteNumber("roomBroadcastP50Ms", Math.Round(rooms.BroadcastP50Ms, 2));
        json.WriteNumber("roomBroadcastP99Ms", Math.Round(rooms.BroadcastP99Ms, 2));
        json.WriteNumber("roomMovesRefused", rooms.Refused);
        json.WriteNumber("roomDeliveriesMissed", rooms.DeliveriesMissed);
        json.WriteNumber("roomConnectionsDropped", rooms.ConnectionsDropped);
    }

    /// The game's window figures, the baseline program's beside them, and each as a ratio to the baseline.
    private static void WindowFigures(Utf8JsonWriter json, WindowBench.Figures? window)
    {
        var names = new (string Name, Func<WindowBench.Side, double> Of, int Digits)[]
        {
            ("homeCpuPercent", s => s.HomeCpuPercent, 0),
            ("matchCpuPercent", s => s.MatchCpuPercent, 0),
            ("matchRssMiB", s => s.MatchRssMiB, 0),
            ("homeRssMiB", s => s.HomeRssMiB, 0),
            ("windowFrameMsMedian", s => s.FrameMsMedian, 2),
            ("windowFrameMsP99", s => s.FrameMsP99, 2),
            ("uncappedFrameMsMedian", s => s.UncappedMsMedian, 2),
            ("uncappedFrameMsP99", s => s.UncappedMsP99, 2),
            ("firstFrameMs", s => s.FirstFrameMs, 0),
        };
        foreach (var (name, of, digits) in names)
        {
            Figure(json, name, window is null ? null : of(window.Game), digits);
        }
        json.WriteStartObject("baseline");
        foreach (var (name, of, digits) in names)
        {
            Figure(json, name, window is null ? null : of(window.Baseline), digits);
        }
        json.WriteEndObject();
        json.WriteStartObject("ratio");
        foreach (var (name, of, _) in names)
        {
            Figure(json, name, window is null ? null : of(window.Game) / of(window.Baseline), 2);
        }
        json.WriteEndObject();
        Figure(json, "windowWorkMsP99", window?.WorkMsP99, 2);
        Figure(json, "windowQuadsPerFrame", window?.QuadsMedian, 0);
    }

    /// A figure that could not be measured here (no virtual display) is null rather than made up.
    private static void Figure(Utf8JsonWriter json, string name, double? value, int digits)
    {
        if (value is { } v && double.IsFinite(v))
        {
            json.WriteNumber(name, Math.Round(v, digits));
        }
        else
        {
            json.WriteNull(name);
        }
    }
}
