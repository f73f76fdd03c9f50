using Zarn.Game.Online;
using Zarn.Server.Storage;

namespace Zarn.Server.Tests.Rooms;

/// Ended rooms leave the server some time after: out of the store and out of memory, their settlements kept.
public sealed class CleanupTests
{
    private static readonly TimeSpan Kept = TimeSpan.FromMinutes(10);

    [Fact]
    public async Task A_finished_match_is_removed_after_ten_minutes_and_its_coins_are_never_settled_again()
    {
        await using var table = await RoomFixtures.StartedAsync(2, "Ada", "Bo");
        await table.PlayToEndAsync();
        var store = table.Server.Handle.Rooms!.Store;
        var ended = (await store.ReadRoomAsync(table.RoomId, CancellationToken.None))!;
        Assert.Equal(RoomWire.Phases.Ended, ended.Phase);
        var settled = await store.SettlementsOfMatchAsync(table.RoomId, CancellationToken.None);

        // Kept a while: still there just before the time.
        await SweepAsync(table, Kept - TimeSpan.FromSeconds(5));
        Assert.NotNull(await store.ReadRoomAsync(table.RoomId, CancellationToken.None));

        await SweepAsync(table, TimeSpan.FromSeconds(10));
        Assert.Null(await store.ReadRoomAsync(table.RoomId, CancellationToken.None));
        Assert.Equal(0, table.Server.Handle.Rooms!.RoomsLockedNow);
        Assert.Equal(settled, await store.SettlementsOfMatchAsync(table.RoomId, CancellationToken.None));
        Assert.Contains(settled, s => s.Kind == SettlementView.Win);

        // An old copy of the room written back (a slow node, say) neither brings it back nor pays a second time.
        var winner = settled.Single(s => s.Kind == SettlementView.Win);
        Assert.False(await store.TryReplaceRoomAsync(ended with { Version = ended.Version + 1 }, ended.Version, [winner with { Amount = 999 }], CancellationToken.None));
        Assert.Null(await store.ReadRoomAsync(table.RoomId, CancellationToken.None));
        Assert.Equal(settled, await store.SettlementsOfMatchAsync(table.RoomId, CancellationToken.None));

        // The people are free for another table, and an unconfirmed settlement still reaches its wallet.
        var ada = table.People[0];
        await ada.ReconnectAsync(table.Server);
        Assert.Contains(await store.PendingSettlementsAsync(ada.Device.Id, CancellationToken.None), s => s.MatchId == table.RoomId);
        await ada.WaitSettledAsync(SettlementView.Fee);
        Assert.True((await ada.CreateAsync(2)).Ok);
        Assert.Equal("You are not seated at any table.", (await table.People[1].StartRoomAsync()).Reason);
    }

    [Fact]
    public async Task A_room_emptied_before_its_match_and_a_lobby_left_idle_for_an_hour_go_too()
    {
        await using var table = await RoomTable.StartAsync();
        var ada = await table.ConnectAsync("Ada");
        var bo = await table.ConnectAsync("Bo");
        var emptied = (await ada.CreateAsync(4)).Room!;
        var idle = (await bo.CreateAsync(2)).Room!;
        Assert.True((await ada.LeaveAsync()).Ok);
        var store = table.Server.Handle.Rooms!.Store;
        Assert.Equal(RoomWire.Phases.Ended, (await store.ReadRoomAsync(emptied.RoomId, CancellationToken.None))!.Phase);

        await SweepAsync(table, Kept + TimeSpan.FromSeconds(1));
        Assert.Null(await store.ReadRoomAsync(emptied.RoomId, CancellationToken.None));
        Assert.Equal(RoomWire.Phases.Lobby, (await store.ReadRoomAsync(idle.RoomId, CancellationToken.None))!.Phase);

        // An hour after its last change the waiting room closes: its host hears so and may open another.
        await SweepAsync(table, TimeSpan.FromHours(1) - Kept);
        var closed = await bo.WaitAsync(v => v.RoomId == idle.RoomId && v.Phase == RoomWire.Phases.Ended, "the idle room closed");
        Assert.Equal(RoomWire.Phases.Ended, closed.Phase);
        Assert.Null(await store.FindRoomOfDeviceAsync(bo.Device.Id, CancellationToken.None));
        Assert.Null(await store.FindRoomByCodeAsync(idle.Code!, CancellationToken.None));
        Assert.Equal($"No open room has the code {idle.Code}.", (await ada.JoinAsync(idle.Code!)).Reason);

        await SweepAsync(table, Kept + TimeSpan.FromSeconds(1));
        Assert.Null(await store.ReadRoomAsync(idle.RoomId, CancellationToken.None));
        Assert.Equal(0, table.Server.Handle.Rooms!.RoomsLockedNow);
    }

    private static async Task SweepAsync(RoomTable table, TimeSpan by)
    {
        table.Server.Time.Advance(by);
        await table.Server.Handle.Sweeper!.SweepAsync(CancellationToken.None);
    }
}
