using Zarn.Tests.Shared;

namespace Zarn.Fault.Tests;

/// The server killed outright while devices write their records: after a restart every acknowledged write is there,
/// on the SQLite file and on PostgreSQL alike.
public sealed class ServerKillTests : IAsyncDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("zarn-fault-kill-").FullName;
    private ScratchDatabase? _database;

    [SkippableTheory]
    [InlineData("sqlite", 6)]
    [InlineData("postgres", 6)]
    // A burst from 32 devices: the SQLite store commits their writes in groups and answers each after its group's commit.
    [InlineData("sqlite", 32)]
    public async Task Every_acknowledged_write_survives_SIGKILL_during_concurrent_writes(string engine, int devices)
    {
        string[] store = [];
        if (engine == "postgres")
        {
            Requires.Postgres();
            _database = await ScratchEngines.CreateDatabaseAsync();
            store = ["--Store:PostgreSql", _database.ConnectionString];
        }

        var random = new Random(20_251);
        using var server = new ServerProcess(_data, null, store);
        await server.StartAsync();
        var loop = new GameLoop();
        var writers = Enumerable.Range(0, devices).Select(i => new RecordWriter(loop, server.BaseAddress, $"kill-dev-{i}")).ToArray();
        try
        {
            for (var round = 0; round < 3; round++)
            {
                foreach (var writer in writers)
                {
                    writer.Start();
                }

                // Let every device get some writes through, then strike at an unplanned moment.
                var wanted = 5 + random.Next(20);
                Assert.True(loop.RunUntil(() => writers.All(w => w.Acknowledged >= wanted), TimeSpan.FromSeconds(30)), "Writes did not get through.");
                loop.RunUntil(() => false, TimeSpan.FromMilliseconds(random.Next(150)));
                Assert.Contains(writers, w => w.InFlight);
                server.Kill();

                Assert.True(loop.RunUntil(() => writers.All(w => !w.InFlight), TimeSpan.FromSeconds(20)), "Writes to a dead server never ended.");
                Assert.All(writers, w => Assert.NotNull(w.LastError));

                await server.StartAsync();
                foreach (var writer in writers)
                {
                    var record = loop.Await(writer.Database.GetValue(writer.Path)).Result;
                    Assert.True(record.Exists, $"{writer.DeviceId}'s record is gone after round {round}.");
                    Assert.Equal(writer.DeviceId, record.Child("mobileID").ValueText);
                    Assert.Equal("Player " + writer.DeviceId, record.Child("UserName").ValueText);
                    var stored = int.Parse(record.Child("TOTAL_Coins").ValueText!);
                    // The write in flight at the kill may or may not have landed; nothing acknowledged may be missing.
                    Assert.InRange(stored, writer.LastAcknowledged, writer.LastSent);
                }
            }

            // The writes went where the engine says: a node on PostgreSQL makes no SQLite file.
            Assert.Equal(engine == "sqlite", File.Exists(Path.Combine(_data, "zarn.db")));
        }
        finally
        {
            foreach (var writer in writers)
            {
                writer.Dispose();
            }
        }
    }

    public async ValueTask DisposeAsync()
    {
        if (_database is not null)
        {
            await _database.DisposeAsync();
        }

        try
        {
            Directory.Delete(_data, recursive: true);
        }
        catch (IOException)
        {
            // A leftover temporary folder harms nothing.
        }
    }
}
