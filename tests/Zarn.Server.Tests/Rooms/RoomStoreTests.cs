using Microsoft.Data.Sqlite;
using Zarn.Server.Storage;

namespace Zarn.Server.Tests.Rooms;

/// The store's side of the rooms: versioned writes, one live room per device, and deadline leases.
public sealed class RoomStoreTests
{
    private static RoomRecord Room(string id, long version, DateTimeOffset? deadline, params string[] members) =>
        new(id, null, "quick", 2, "playing", 0, version, deadline, members, "{}");

    [Fact]
    public async Task A_due_room_is_claimed_by_one_node_until_its_lease_runs_out_or_it_is_written()
    {
        await using var server = await TestServer.StartAsync(o => o.RoomSweepInterval = TimeSpan.Zero);
        var store = server.Handle.Rooms!.Store;
        var now = server.Time.GetUtcNow();
        Assert.True(await store.TryInsertRoomAsync(Room("due", 1, now.AddSeconds(-1), "a"), CancellationToken.None));
        Assert.True(await store.TryInsertRoomAsync(Room("later", 1, now.AddSeconds(5), "b"), CancellationToken.None));

        Assert.Equal(["due"], await store.ClaimDueRoomsAsync(now, "node-1", now.AddSeconds(10), 10, CancellationToken.None));
        Assert.Empty(await store.ClaimDueRoomsAsync(now, "node-2", now.AddSeconds(10), 10, CancellationToken.None));

        // The first node died: its lease runs out and the other node takes the room (and the later one, now due).
        Assert.Equal(["due", "later"], await store.ClaimDueRoomsAsync(now.AddSeconds(10), "node-2", now.AddSeconds(20), 10, CancellationToken.None));

        // Writing the room frees its lease at once.
        Assert.True(await store.TryReplaceRoomAsync(Room("due", 2, now, "a"), 1, [], CancellationToken.None));
        Assert.Equal(["due"], await store.ClaimDueRoomsAsync(now.AddSeconds(11), "node-1", now.AddSeconds(21), 10, CancellationToken.None));
    }

    [Fact]
    public async Task A_device_sits_in_one_live_room_and_a_stale_version_writes_nothing()
    {
        await using var server = await TestServer.StartAsync(o => o.RoomSweepInterval = TimeSpan.Zero);
        var store = server.Handle.Rooms!.Store;
        Assert.True(await store.TryInsertRoomAsync(Room("one", 1, null, "a"), CancellationToken.None));
        Assert.False(await store.TryInsertRoomAsync(Room("two", 1, null, "a"), CancellationToken.None));
        Assert.False(await store.TryInsertRoomAsync(Room("one", 1, null, "c"), CancellationToken.None));
        Assert.Equal("one", await store.FindRoomOfDeviceAsync("a", CancellationToken.None));

        Assert.False(await store.TryReplaceRoomAsync(Room("one", 3, null, "a", "b") with { State = "{\"x\":1}" }, 2, [], CancellationToken.None));
        Assert.Equal("{}", (await store.ReadRoomAsync("one", CancellationToken.None))!.State);
        Assert.Null(await store.FindRoomOfDeviceAsync("b", CancellationToken.None));

        // An ended room lets its members go.
        Assert.True(await store.TryReplaceRoomAsync(Room("one", 2, null) with { Phase = "ended" }, 1, [], CancellationToken.None));
        Assert.True(await store.TryInsertRoomAsync(Room("two", 1, null, "a"), CancellationToken.None));
    }

    [Fact]
    public async Task The_sweeps_kept_due_query_sees_each_new_room_and_holds_no_snapshot_open()
    {
        await using var server = await TestServer.StartAsync(o => o.RoomSweepInterval = TimeSpan.Zero);
        var store = server.Handle.Rooms!.Store;
        var now = server.Time.GetUtcNow();
        Assert.Empty(await store.ClaimDueRoomsAsync(now, "node-1", now.AddSeconds(10), 10, CancellationToken.None));

        // The question asked again on its kept statement reads the file as it is now, not as it was at the first ask.
        Assert.True(await store.TryInsertRoomAsync(Room("due", 1, now.AddSeconds(-1), "a"), CancellationToken.None));
        Assert.Equal(["due"], await store.ClaimDueRoomsAsync(now, "node-1", now.AddSeconds(10), 10, CancellationToken.None));
        Assert.Empty(await store.ClaimDueRoomsAsync(now, "node-2", now.AddSeconds(10), 10, CancellationToken.None));

        // Between asks it holds no read open, so a checkpoint can empty the journal.
        await using var other = new SqliteConnection($"Data Source={server.DatabasePath};Pooling=False");
        other.Open();
        await using var checkpoint = other.CreateCommand();
        checkpoint.CommandText = "PRAGMA wal_checkpoint(TRUNCATE);";
        await using var result = await checkpoint.ExecuteReaderAsync();
        Assert.True(await result.ReadAsync());
        Assert.Equal(0L, result.GetInt64(0));
        Assert.Equal(0L, result.GetInt64(1));
    }
}
