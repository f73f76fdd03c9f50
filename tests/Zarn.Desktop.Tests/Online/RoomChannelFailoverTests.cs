/*
 * Starts two servers in this process on one scratch database and one Redis, seats a player through
 * each, then stops the first server and checks that its player's channel comes back on the second.
 * The database has to exist before either node starts, because NodeAsync reads its connection
 * string. Both player records are written over HTTP before any channel is opened with the same
 * device and secret. AnswerAsync turns the channel's callback replies into tasks the test can
 * await, and DisposeAsync clears up whatever was created.
 */
using System.Text;
using Zarn.Desktop.Online;
using Zarn.Game.Online;
using Zarn.Platform.Logging;
using Zarn.Server.Hosting;
using Zarn.Tests.Shared;

namespace Zarn.Desktop.Tests.Online;

/// The game's room channel given two nodes of one service (one PostgreSQL, one Redis): when its node is shut
/// down in good order, it moves to the other node and the player keeps the seat.
public sealed class RoomChannelFailoverTests : IAsyncDisposable
{
    private readonly List<string> _folders = [];
    private ScratchDatabase? _database;

    /// <summary>
    /// Each node gets a data folder of its own, so the two share PostgreSQL and Redis but no files.
    /// Calling this before _database is set throws a NullReferenceException.
    /// </summary>
    private async Task<ZarnServerHandle> NodeAsync()
    {
        var folder = Directory.CreateTempSubdirectory("zarn-channel-node-").FullName;
        _folders.Add(folder);
        return await ZarnServer.StartAsync(new ServerOptions
        {
            DataDirectory = folder,
            ApiKey = "channel-test",
            PasswordIterations = 1_000,
            PostgresConnectionString = _database!.ConnectionString,
            RedisConnectionString = ScratchEngines.Redis,
        });
    }

    private static async Task<T> AnswerAsync<T>(Action<Action<T>> ask)
    {
        // Without this option the rest of the test could run inside the reply callback, on the
        // channel's own thread, and hold it up.
        var done = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
        ask(reply => done.TrySetResult(reply));
        // The first reply counts and a repeated one is ignored; no reply within 20 seconds throws
        // TimeoutException.
        return await done.Task.WaitAsync(TimeSpan.FromSeconds(20));
    }

    private static async Task WriteRecordAsync(Uri server, string device, string secret, string name)
    {
        using var http = new HttpClient { BaseAddress = server };
        using var put = new HttpRequestMessage(HttpMethod.Put, "db/v1/User/" + device)
        {
            Content = new StringContent($$"""{"mobileID":"{{device}}","UserName":"{{name}}","TOTAL_Coins":1000}""", Encoding.UTF8, "application/json"),
        };
        put.Headers.TryAddWithoutValidation(SignalRRoomChannel.DeviceHeader, device);
        put.Headers.TryAddWithoutValidation(SignalRRoomChannel.SecretHeader, secret);
        using var written = await http.SendAsync(put);
        // A refused write fails here, not later as a puzzling room error.
        written.EnsureSuccessStatusCode();
    }

    [SkippableFact]
    public async Task The_channel_moves_to_the_next_node_when_its_own_shuts_down_and_the_player_keeps_the_seat()
    {
        Requires.Postgres();
        Requires.Redis();
        _database = await ScratchEngines.CreateDatabaseAsync();
        var a = await NodeAsync();
        await using var b = await NodeAsync();
        var (annSecret, boSecret) = (HttpRealtimeDatabase.NewDeviceSecret(), HttpRealtimeDatabase.NewDeviceSecret());
        await WriteRecordAsync(a.BaseAddress, "dev-ann", annSecret, "Ann");
        await WriteRecordAsync(b.BaseAddress, "dev-bo", boSecret, "Bo");
        var log = new MemoryLog();
        var views = new List<RoomView>();
        // The order of the addresses matters: the test expects Ann on the first node to begin
        // with. Callbacks run directly on the thread that raises them, hence the lock in the
        // handler below.
        await using var ann = new SignalRRoomChannel(new[] { a.BaseAddress, b.BaseAddress }, "dev-ann", annSecret, action => action(), log);
        ann.RoomChanged += view =>
        {
            lock (views)
            {
                views.Add(view);
            }
        };
        await using var bo = new SignalRRoomChannel(b.BaseAddress, "dev-bo", boSecret, action => action(), new MemoryLog());

        var created = await AnswerAsync<RoomReply>(done => ann.CreateRoom(2, 5, done));
        Assert.True(created.Ok, created.Reason);
        Assert.True((await AnswerAsync<RoomReply>(done => bo.JoinRoom(created.Room!.Code!, 7, done))).Ok);
        Assert.True((await AnswerAsync<RoomReply>(done => ann.StartRoom(done))).Ok);
        // Were Ann not on the first node, stopping it would prove nothing.
        Assert.Equal(a.BaseAddress, ann.Server);

        await a.StopAsync();

        var clock = System.Diagnostics.Stopwatch.StartNew();
        // The new address alone is not enough, since the channel must also be Online. On a timeout
        // the loop simply ends and the asserts below report it.
        while (!(ann.Server == b.BaseAddress && ann.State == RoomConnection.Online) && clock.Elapsed < TimeSpan.FromSeconds(30))
        {
            await Task.Delay(20);
        }

        Assert.Equal(b.BaseAddress, ann.Server);
        Assert.True(log.Contains("Room channel moved to " + b.BaseAddress), string.Join('\n', log.Lines));
        var back = await AnswerAsync<RoomReply>(done => ann.Resume(done));
        Assert.True(back.Ok, back.Reason);
        // The same room, still Playing and with Ann present in her seat, tells a kept seat from a
        // fresh room.
        Assert.Equal(created.Room!.RoomId, back.Room!.RoomId);
        Assert.Equal(RoomWire.Phases.Playing, back.Room.Phase);
        Assert.Equal(RoomWire.Presence.Here, back.Room.Players[back.Room.YourSeat]!.Presence);
    }

    public async ValueTask DisposeAsync()
    {
        // Still null when the test ended before creating the database.
        if (_database is not null)
        {
            await _database.DisposeAsync();
        }

        foreach (var folder in _folders)
        {
            try
            {
                Directory.Delete(folder, recursive: true);
            }
            catch (IOException)
            {
                // A leftover temporary folder harms nothing.
            }
        }
    }
}
