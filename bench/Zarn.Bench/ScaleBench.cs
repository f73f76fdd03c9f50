using Zarn.Platform.Services;
using Zarn.Server.Storage;

namespace Zarn.Bench;

/// The same record load on the three ways of running the server, one after the other in one run: the SQLite file,
/// one node on PostgreSQL, and two nodes on one PostgreSQL database with the devices split between them; then
/// the same room moves on each engine's store (one store, or two on one database for two nodes).
public static class ScaleBench
{
    public const int Devices = 32;
    private static readonly TimeSpan Warmup = TimeSpan.FromSeconds(1);
    private static readonly TimeSpan Phase = TimeSpan.FromSeconds(5);

    public sealed record Setup(string Name, double WritesPerSecond, double ReadsPerSecond, double WriteP99Ms, double ReadP99Ms,
        double RoomMovesPerSecond = double.NaN, double RoomMoveP99Ms = double.NaN);

    /// The three setups' figures, or null (with the reason on the progress stream) where no PostgreSQL answers.
    public static async Task<IReadOnlyList<Setup>?> RunAsync(TextWriter progress)
    {
        if (ScratchEngines.WhyNoPostgres is { } why)
        {
            progress.WriteLine($"scale: not measured, {why}");
            return null;
        }

        var setups = new List<Setup>();
        using (var sqlite = await ChildServer.StartAsync())
        {
            setups.Add(Measure(progress, "sqlite", [sqlite]));
        }

        var roomFolder = Directory.CreateTempSubdirectory("zarn-bench-rooms-").FullName;
        try
        {
            await using var store = SqliteZarnStore.Open(Path.Combine(roomFolder, "rooms.db"));
            setups[^1] = await WithRoomsAsync(progress, setups[^1], [store]);
        }
        finally
        {
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            Directory.Delete(roomFolder, recursive: true);
        }

        await using (var database = await ScratchEngines.CreateDatabaseAsync())
        {
            using (var node = await ChildServer.StartAsync("--Store:PostgreSql", database.ConnectionString))
            {
                setups.Add(Measure(progress, "postgres-1-node", [node]));
            }

            await using var store = await PostgresZarnStore.OpenAsync(RoomNode(database));
            setups[^1] = await WithRoomsAsync(progress, setups[^1], [store]);
        }

        await using (var database = await ScratchEngines.CreateDatabaseAsync())
        {
            using (var a = await ChildServer.StartAsync("--Store:PostgreSql", database.ConnectionString))
            using (var b = await ChildServer.StartAsync("--Store:PostgreSql", database.ConnectionString))
            {
                setups.Add(Measure(progress, "postgres-2-nodes", [a, b]));
            }

            await using var first = await PostgresZarnStore.OpenAsync(RoomNode(database));
            await using var second = await PostgresZarnStore.OpenAsync(RoomNode(database));
            setups[^1] = await WithRoomsAsync(progress, setups[^1], [first, second]);
        }

        return setups;
    }

    /// A node's connection string for the room moves: 32 connections at most, so that two nodes stay well inside
    /// the database's default of 100 connections.
    private static string RoomNode(ScratchDatabase database) =>
        new Npgsql.NpgsqlConnectionStringBuilder(database.ConnectionString) { MaxPoolSize = 32 }.ConnectionString;

    private static async Task<Setup> WithRoomsAsync(TextWriter progress, Setup setup, IReadOnlyList<IRoomStore> nodes)
    {
        var rooms = await RoomMoveBench.RunAsync(nodes);
        progress.WriteLine($"scale {setup.Name}: {rooms.MovesPerSecond:0} room moves/s (p99 {rooms.P99Ms:0.00} ms), {RoomMoveBench.Rooms} rooms");
        return setup with { RoomMovesPerSecond = rooms.MovesPerSecond, RoomMoveP99Ms = rooms.P99Ms };
    }

    private static Setup Measure(TextWriter progress, string name, ChildServer[] nodes)
    {
        var pump = new MainThreadPump();
        var devices = Enumerable.Range(0, Devices).Select(i => new HttpRealtimeDatabase(
            new HttpServiceOptions { BaseAddress = nodes[i % nodes.Length].BaseAddress, Timeout = TimeSpan.FromSeconds(5), PostToMainThread = pump.Post },
            $"bench-dev-{i}",
            HttpRealtimeDatabase.NewDeviceSecret())).ToArray();
        try
        {
            ServerBench.Run(pump, devices, write: true, Warmup, []);
            var writeLatencies = new List<double>();
            var writes = ServerBench.Run(pump, devices, write: true, Phase, writeLatencies);
            var readLatencies = new List<double>();
            var reads = ServerBench.Run(pump, devices, write: false, Phase, readLatencies);
            var setup = new Setup(name, writes, reads, Percentiles.Of(writeLatencies, 99), Percentiles.Of(readLatencies, 99));
            progress.WriteLine($"scale {name}: {writes:0} writes/s (p99 {setup.WriteP99Ms:0.00} ms), {reads:0} reads/s (p99 {setup.ReadP99Ms:0.00} ms), {Devices} devices");
            return setup;
        }
        finally
        {
            foreach (var device in devices)
            {
                device.Dispose();
            }
        }
    }
}
