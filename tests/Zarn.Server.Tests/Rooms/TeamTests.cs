/*
 * Plays team rooms from the join by code to the payout, and checks the order in which seats fill.
 * RoomTable supplies the server, a clock that moves only when stepped, and the connected people.
 * The match test joins three people, lets a computer take the fourth seat, plays to the end, and
 * compares the stored settlements with what the clients were told. The other test only seats
 * people and never steps the clock.
 */
using Zarn.Game.Online;

namespace Zarn.Server.Tests.Rooms;

/// 2 VS 2 by room code over real SignalR: partners opposite, the team wins when either partner empties the hand,
/// and every person of the winning team is paid, once.
public sealed class TeamTests
{
    /// <summary>
    /// The number goes only into the names, and through them into device ids such as dev-ada1.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public async Task Friends_join_by_code_partners_sit_opposite_and_the_winning_team_is_paid_once(int match)
    {
        await using var table = await RoomTable.StartAsync();
        var ada = await table.ConnectAsync("Ada" + match);
        var created = await ada.CreateTeamAsync();
        Assert.True(created.Ok, created.Reason);
        Assert.Equal(RoomWire.Kinds.Team, created.Room!.Kind);
        Assert.Equal(4, created.Room.Seats);
        // Must be set before BarrierAsync or PlayToEndAsync, which look the stored room up by this
        // id.
        table.RoomId = created.Room.RoomId;

        // The first friend is the host's partner, opposite; the next sits at the host's left, a computer fills the last.
        var bo = await table.ConnectAsync("Bo" + match);
        var cy = await table.ConnectAsync("Cy" + match);
        Assert.True((await bo.JoinAsync(created.Room.Code!)).Ok);
        // The code in lower case must open the same room.
        Assert.True((await cy.JoinAsync(created.Room.Code!.ToLowerInvariant())).Ok);
        // The joins were answered to Bo and Cy; Ada learns of them through her own connection, so
        // her view has to be waited for before it is read.
        await ada.WaitAsync(v => v.Players.Count(p => p is { Computer: false }) == 3, "both friends seated");
        // Seats run 0 to 3: Ada 0, Cy 1, Bo 2. Seat 3 stays null until the start puts a computer
        // there.
        Assert.Equal(["Ada" + match, "Cy" + match, "Bo" + match, null], ada.Latest!.Players.Select(p => p?.Name));
        Assert.True((await ada.StartRoomAsync()).Ok);
        await table.BarrierAsync();
        Assert.True(ada.Latest!.Players[3]!.Computer);

        await table.PlayToEndAsync();

        var end = ada.Latest!;
        Assert.Equal(RoomWire.Phases.Ended, end.Phase);
        // Winner is a seat number, so it indexes Players directly and also gives the winning team.
        var winner = end.Match!.Winner;
        Assert.Equal(0, end.Players[winner]!.Cards);
        // Only people are listed. If seat 0 or 2 wins, Ada and Bo are paid; if seat 1 or 3 wins,
        // Cy alone is, even when the computer emptied its hand.
        var winners = new[] { ada, bo, cy }.Where(p => RoomWire.TeamOf(p.Seat) == RoomWire.TeamOf(winner)).ToList();
        var settlements = await table.Server.Handle.Rooms!.Store.SettlementsOfMatchAsync(table.RoomId, CancellationToken.None);
        // Three fees for four seats: the computer pays none.
        Assert.Equal(3, settlements.Count(s => s.Kind == SettlementView.Fee && s.Amount == -RoomWire.EntryFee));
        // Both sides are sorted because the order of the settlements is not part of the rule. A
        // person paid twice would make the lists differ in length.
        Assert.Equal(winners.Select(p => p.Device.Id).Order(), settlements.Where(s => s.Kind == SettlementView.Win).Select(s => s.DeviceId).Order());
        Assert.All(settlements.Where(s => s.Kind == SettlementView.Win), s => Assert.Equal(RoomWire.Winnings, s.Amount));
        foreach (var person in winners)
        {
            Assert.Equal(RoomWire.Winnings, (await person.WaitSettledAsync(SettlementView.Win)).Amount);
        }

        // Settled once: a return after the end sends nothing new, and a second settling of the room adds nothing.
        await table.StepAsync(TimeSpan.FromSeconds(30));
        Assert.Equal(settlements, await table.Server.Handle.Rooms!.Store.SettlementsOfMatchAsync(table.RoomId, CancellationToken.None));
        // At most one rather than exactly one, since the losers get no win notice at all.
        Assert.All(new[] { ada, bo, cy }, p => Assert.True(p.Settled.Count(s => s.Kind == SettlementView.Win) <= 1));
    }

    /// <summary>
    /// RoomId is left unset here, as nothing in this test waits on the stored room or steps the
    /// clock.
    /// </summary>
    [Fact]
    public async Task A_full_team_room_refuses_a_fifth_and_a_plain_room_still_fills_in_order()
    {
        await using var table = await RoomTable.StartAsync();
        var host = await table.ConnectAsync("Host");
        var code = (await host.CreateTeamAsync()).Room!.Code!;
        var seats = new List<int>();
        for (var i = 0; i < 3; i++)
        {
            var friend = await table.ConnectAsync("Friend" + i);
            seats.Add((await friend.JoinAsync(code)).Room!.YourSeat);
        }

        // In order of joining: opposite the host, then seat 1, then seat 3.
        Assert.Equal([2, 1, 3], seats);
        var late = await table.ConnectAsync("Late");
        Assert.Equal("That table is full.", (await late.JoinAsync(code)).Reason);

        // The refused join has left Late without a seat, so the same person can host a room. There
        // the first to join gets seat 1, not the opposite one.
        var plain = await late.CreateAsync(3);
        var joiner = await table.ConnectAsync("Joiner");
        Assert.Equal(1, (await joiner.JoinAsync(plain.Room!.Code!)).Room!.YourSeat);
        Assert.Equal(RoomWire.Kinds.Private, plain.Room.Kind);
    }
}
