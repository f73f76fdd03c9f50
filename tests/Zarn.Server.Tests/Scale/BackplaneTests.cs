using Microsoft.AspNetCore.SignalR.Client;
using Zarn.Game.Online;
using Zarn.Server.Hosting;
using Zarn.Server.Tests.Rooms;
using Zarn.Tests.Shared;

namespace Zarn.Server.Tests.Scale;

/// Two nodes on one PostgreSQL database and one Redis: the players of one room sit on different nodes and each
/// sees every move, whichever node made it.
public sealed class BackplaneTests : IAsyncLifetime
{
    private ScratchDatabase? _database;

    public async Task InitializeAsync()
    {
        Requires.Postgres();
        Requires.Redis();
        _database = await ScratchEngines.CreateDatabaseAsync();
    }

    public async Task DisposeAsync()
    {
        if (_database is not null)
        {
            await _database.DisposeAsync();
        }
    }

    private void Shared(ServerOptions options)
    {
        options.PostgresConnectionString = _database!.ConnectionString;
        options.RedisConnectionString = ScratchEngines.Redis;
    }

    [SkippableFact]
    public async Task A_room_whose_players_sit_on_two_nodes_plays_to_its_end()
    {
        await using var table = await RoomTable.StartAsync(Shared);
        // The second node runs on the first one's clock, so that both see the same turn deadlines.
        await using var other = await TestServer.StartAsync(o =>
        {
            Shared(o);
            o.RoomSweepInterval = TimeSpan.Zero;
            o.TimeProvider = table.Server.Time;
        });
        var ada = await table.ConnectAsync("Ada");
        var created = await ada.CreateAsync(3);
        Assert.True(created.Ok, created.Reason);
        table.RoomId = created.Room!.RoomId;
        var bo = await RoomClient.ConnectAsync(other, "dev-bo", "Bo");
        table.People.Add(bo);
        Assert.True((await bo.JoinAsync(created.Room.Code!)).Ok);

        // Bo's seat was taken on the other node: Ada hears of it through Redis.
        await ada.WaitAsync(v => v.Players.Count(p => p is { Computer: false }) == 2, "Bo seated by the other node");
        Assert.True((await ada.StartRoomAsync()).Ok);
        await table.BarrierAsync();
        Assert.Equal(RoomWire.Phases.Playing, bo.Latest!.Phase);

        await table.PlayToEndAsync();

        Assert.Equal(RoomWire.Phases.Ended, bo.Latest!.Phase);
        Assert.Equal(ada.Latest!.Match!.Winner, bo.Latest.Match!.Winner);
        Assert.Equal(ada.Latest.Version, bo.Latest.Version);
        var settlements = await table.Server.Handle.Rooms!.Store.SettlementsOfMatchAsync(table.RoomId, CancellationToken.None);
        Assert.Equal(2, settlements.Count(s => s.Kind == SettlementView.Fee));
        Assert.Equal(RoomWire.EntryFee, -(await bo.WaitSettledAsync(SettlementView.Fee)).Amount);
    }

    [SkippableFact]
    public async Task A_player_back_on_another_node_stays_seated_when_the_old_node_notices_the_drop_late()
    {
        await using var table = await RoomFixtures.StartedAsync(Shared, 3, "Ada", "Bo");
        await using var other = await TestServer.StartAsync(o =>
        {
            Shared(o);
            o.RoomSweepInterval = TimeSpan.Zero;
            o.TimeProvider = table.Server.Time;
        });
        var (ada, bo) = (table.People[0], table.People[1]);
        var oldConnection = bo.Connection.ConnectionId!;

        // Bo's client has gone over to the other node and asked for the seat there...
        await using var moved = RoomClient.Build(other, bo.Device);
        await moved.StartAsync();
        var resumed = await moved.InvokeAsync<RoomReply>(RoomWire.Resume);
        Assert.True(resumed.Ok, resumed.Reason);

        // ...before the first node handles the old connection's end.
        await table.Server.Handle.Rooms!.DisconnectedAsync(bo.Device.Id, CancellationToken.None, oldConnection);
        await table.BarrierAsync();
        Assert.Equal(RoomWire.Presence.Here, RoomFixtures.Presence(ada, bo.Seat));

        // Long past the grace, the seat is still Bo's, not a computer's.
        await table.StepAsync(TimeSpan.FromSeconds(61));
        Assert.False(ada.Latest!.Players[bo.Seat]!.Computer);

        // A drop of the connection that holds the seat still counts.
        await table.Server.Handle.Rooms.DisconnectedAsync(bo.Device.Id, CancellationToken.None, moved.ConnectionId);
        await ada.WaitAsync(v => v.Players[bo.Seat]!.Presence == RoomWire.Presence.Reconnecting, "Bo away");
    }
}
