using Zarn.Game.Online;
using Zarn.Server.Storage;

namespace Zarn.Server.Tests.Rooms;

/// The entry fee and the winnings: checked before a seat is taken, moved once per match, kept until the wallet has them.
public sealed class CoinTests
{
    [Fact]
    public async Task A_player_without_the_fee_is_told_why_and_gets_no_seat()
    {
        await using var table = await RoomTable.StartAsync();
        var poor = await table.ConnectAsync("Poor", coins: RoomWire.EntryFee - 1);
        foreach (var reply in new[] { await poor.QuickMatchAsync(2), await poor.CreateAsync(2) })
        {
            Assert.False(reply.Ok);
            Assert.Equal("You need 100 coins to play online; you have 99. Get coins in the store.", reply.Reason);
        }

        var host = await table.ConnectAsync("Rich");
        var code = (await host.CreateAsync(2)).Room!.Code!;
        Assert.Equal("You need 100 coins to play online; you have 99. Get coins in the store.", (await poor.JoinAsync(code)).Reason);
        Assert.Null(await table.Server.Handle.Rooms!.Store.FindRoomOfDeviceAsync(poor.Device.Id, CancellationToken.None));
    }

    [Fact]
    public async Task Settlements_are_sent_until_the_wallet_confirms_them_and_recorded_once()
    {
        await using var table = await RoomFixtures.StartedAsync(2, "Ada", "Bo");
        var ada = table.People[0];
        var fee = await ada.WaitSettledAsync(SettlementView.Fee);
        Assert.Equal(-RoomWire.EntryFee, fee.Amount);
        Assert.Equal("online:" + table.RoomId + ":fee", fee.Id);

        // Not confirmed: a new connection gets it again. Confirmed: never again.
        await ada.ReconnectAsync(table.Server);
        await ada.WaitAsync(v => v.Match != null, "the match");
        Assert.Equal(2, (await WaitCountAsync(ada, SettlementView.Fee, 2)));
        await ada.AcknowledgeAsync(fee);
        await ada.ReconnectAsync(table.Server);
        await ada.WaitAsync(v => v.Match != null, "the match");
        await table.StepAsync(TimeSpan.FromSeconds(0.25));
        Assert.Equal(2, ada.Settled.Count(s => s.Kind == SettlementView.Fee));
        var pending = await table.Server.Handle.Rooms!.Store.PendingSettlementsAsync(ada.Device.Id, CancellationToken.None);
        Assert.DoesNotContain(pending, s => s.Kind == SettlementView.Fee);

        await table.PlayToEndAsync();
        var store = table.Server.Handle.Rooms!.Store;
        var settled = await store.SettlementsOfMatchAsync(table.RoomId, CancellationToken.None);
        Assert.Single(settled, s => s.DeviceId == ada.Device.Id && s.Kind == SettlementView.Fee);
        Assert.True(settled.Count(s => s.Kind == SettlementView.Win) <= 1);
    }

    [Fact]
    public async Task The_store_records_a_settlement_once_however_often_it_is_written()
    {
        await using var table = await RoomFixtures.StartedAsync(2, "Ada", "Bo");
        var store = table.Server.Handle.Rooms!.Store;
        var record = (await store.ReadRoomAsync(table.RoomId, CancellationToken.None))!;
        var again = new SettlementRecord(table.RoomId, table.People[0].Device.Id, SettlementView.Fee, -RoomWire.EntryFee);
        Assert.True(await store.TryReplaceRoomAsync(record with { Version = record.Version + 1 }, record.Version, [again, again], CancellationToken.None));
        Assert.False(await store.TryReplaceRoomAsync(record with { Version = record.Version + 2 }, record.Version, [], CancellationToken.None));
        var settled = await store.SettlementsOfMatchAsync(table.RoomId, CancellationToken.None);
        Assert.Equal(2, settled.Count);
        Assert.Single(settled, s => s.DeviceId == table.People[0].Device.Id);
    }

    private static async Task<int> WaitCountAsync(RoomClient client, string kind, int count)
    {
        for (var i = 0; i < 200 && client.Settled.Count(s => s.Kind == kind) < count; i++)
        {
            await Task.Delay(10);
        }

        return client.Settled.Count(s => s.Kind == kind);
    }
}
