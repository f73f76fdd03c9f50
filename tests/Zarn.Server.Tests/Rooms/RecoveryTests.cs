using Zarn.Game.Online;

namespace Zarn.Server.Tests.Rooms;

/// Drops, returns, a restart of the server, and leaving on purpose.
public sealed class RecoveryTests
{
    [Fact]
    public async Task A_dropped_player_shows_as_reconnecting_and_takes_the_seat_back_within_the_grace()
    {
        await using var table = await RoomFixtures.StartedAsync(3, "Ada", "Bo");
        var (ada, bo) = (table.People[0], table.People[1]);
        await RoomFixtures.PastDealAsync(table, 3);
        await bo.DropAsync();
        await ada.WaitAsync(v => v.Players[bo.Seat]!.Presence == RoomWire.Presence.Reconnecting, "Bo reconnecting");

        // Bo's turns run out meanwhile as an absent player's do; 59 s later the seat is still Bo's.
        for (var i = 0; i < 59 * 4; i++)
        {
            await table.StepAsync(TimeSpan.FromSeconds(0.25));
        }

        Assert.Equal(RoomWire.Presence.Reconnecting, RoomFixtures.Presence(ada, bo.Seat));
        await bo.ReconnectAsync(table.Server);
        var back = await bo.WaitAsync(v => v.Phase != RoomWire.Phases.Lobby, "the room again");
        Assert.Equal(RoomWire.Presence.Here, back.Players[back.YourSeat]!.Presence);
        Assert.Equal(back.Players[back.YourSeat]!.Cards, back.Match!.Hand.Count);
        await ada.WaitAsync(v => v.Players[bo.Seat]!.Presence == RoomWire.Presence.Here, "Bo back");
        await table.PlayToEndAsync();
    }

    [Fact]
    public async Task After_sixty_seconds_away_a_computer_takes_the_seat_for_good()
    {
        await using var table = await RoomFixtures.StartedAsync(2, "Ada", "Bo");
        var (ada, bo) = (table.People[0], table.People[1]);
        await RoomFixtures.PastDealAsync(table, 2);
        await bo.DropAsync();
        await ada.WaitAsync(v => v.Players[1]!.Presence == RoomWire.Presence.Reconnecting, "Bo reconnecting");
        for (var i = 0; i < 61 * 4 && ada.Latest!.Phase == RoomWire.Phases.Playing; i++)
        {
            await table.StepAsync(TimeSpan.FromSeconds(0.25));
        }

        if (ada.Latest!.Phase == RoomWire.Phases.Playing)
        {
            Assert.Equal(RoomWire.Presence.Left, ada.Latest.Players[1]!.Presence);
            Assert.True(ada.Latest.Players[1]!.Computer);
        }

        Assert.Null(await table.Server.Handle.Rooms!.Store.FindRoomOfDeviceAsync(bo.Device.Id, CancellationToken.None));
        table.People.Remove(bo);
        await table.PlayToEndAsync();
        var settlements = await table.Server.Handle.Rooms!.Store.SettlementsOfMatchAsync(table.RoomId, CancellationToken.None);
        Assert.DoesNotContain(settlements, s => s.DeviceId == bo.Device.Id && s.Kind == SettlementView.Win);
    }

    [Fact]
    public async Task Leaving_on_purpose_forfeits_and_frees_the_player_for_another_table()
    {
        await using var table = await RoomFixtures.StartedAsync(2, "Ada", "Bo");
        var (ada, bo) = (table.People[0], table.People[1]);
        await RoomFixtures.PastDealAsync(table, 2);
        Assert.True((await bo.LeaveAsync()).Ok);
        table.People.Remove(bo);
        await ada.WaitAsync(v => v.Players[1]!.Presence == RoomWire.Presence.Left, "Bo gone");
        var another = await bo.QuickMatchAsync(2);
        Assert.True(another.Ok, another.Reason);
        Assert.NotEqual(table.RoomId, another.Room!.RoomId);
        await table.PlayToEndAsync();
        var settlements = await table.Server.Handle.Rooms!.Store.SettlementsOfMatchAsync(table.RoomId, CancellationToken.None);
        Assert.DoesNotContain(settlements, s => s.DeviceId == bo.Device.Id && s.Kind == SettlementView.Win);
        await bo.DisposeAsync();
    }

    [Fact]
    public async Task A_server_restart_mid_match_loses_nothing_and_the_match_goes_on() =>
        await RestartMidMatchAsync(null);

    /// Plays a while, restarts the server under the match, and plays it to its end on the same store.
    internal static async Task RestartMidMatchAsync(Action<Zarn.Server.Hosting.ServerOptions>? configure)
    {
        await using var table = await RoomFixtures.StartedAsync(configure, 3, "Ada", "Bo");
        await RoomFixtures.PastDealAsync(table, 3);
        for (var i = 0; i < 40; i++)
        {
            await table.StepAsync(TimeSpan.FromSeconds(0.5));
        }

        var before = (await table.StoredStateAsync()).GetProperty("Match").GetRawText();
        var hands = table.People.Select(p => p.Latest!.Match!.Hand).ToList();

        // The clients see the connection go; the seats wait for them, the match itself is untouched.
        await table.Server.RestartAsync();
        Assert.Equal(before, (await table.StoredStateAsync()).GetProperty("Match").GetRawText());
        foreach (var person in table.People)
        {
            await person.ReconnectAsync(table.Server);
        }

        for (var i = 0; i < table.People.Count; i++)
        {
            var view = await table.People[i].WaitAsync(v => v.Match != null, "the match after the restart");
            Assert.Equal(hands[i], view.Match!.Hand);
        }

        await table.PlayToEndAsync();
        var settlements = await table.Server.Handle.Rooms!.Store.SettlementsOfMatchAsync(table.RoomId, CancellationToken.None);
        Assert.Equal(2, settlements.Count(s => s.Kind == SettlementView.Fee));
    }
}
