using Zarn.Game.Online;

namespace Zarn.Server.Tests.Rooms;

/// Whole online matches over real SignalR connections, the server's clock stepped by the test.
public sealed class MatchTests
{
    [Theory]
    [InlineData(2, 2)]
    [InlineData(3, 2)]
    [InlineData(4, 3)]
    [InlineData(4, 2)]
    public async Task Private_room_plays_to_its_end_with_people_and_computers(int seats, int people)
    {
        await using var table = await RoomTable.StartAsync();
        var host = await table.ConnectAsync("Ada");
        var created = await host.CreateAsync(seats);
        Assert.True(created.Ok, created.Reason);
        var code = created.Room!.Code!;
        Assert.Equal(RoomWire.CodeLength, code.Length);
        Assert.All(code, c => Assert.Contains(c, RoomWire.CodeAlphabet));
        table.RoomId = created.Room.RoomId;
        for (var i = 1; i < people; i++)
        {
            var friend = await table.ConnectAsync("Friend" + i);
            // Typed loosely: lower case, with a blank in the middle.
            var joined = await friend.JoinAsync(code[..3].ToLowerInvariant() + " " + code[3..]);
            Assert.True(joined.Ok, joined.Reason);
            await host.WaitAsync(v => v.Players.Count(p => p is { Computer: false }) == i + 1, "the friend seated");
        }

        Assert.Equal("Friend1", host.Latest!.Players[1]!.Name);
        Assert.Equal(7, host.Latest.Players[1]!.Avatar);
        var started = await host.StartRoomAsync();
        Assert.True(started.Ok, started.Reason);
        await table.BarrierAsync();
        var view = host.Latest!;
        Assert.Equal(RoomWire.Phases.Playing, view.Phase);
        Assert.Equal(seats - people, view.Players.Count(p => p is { Computer: true, Presence: RoomWire.Presence.Computer }));
        Assert.All(view.Players, p => Assert.Equal(5, p!.Cards));

        await table.PlayToEndAsync();

        var end = host.Latest!;
        Assert.Equal(RoomWire.Phases.Ended, end.Phase);
        var winner = end.Match!.Winner;
        Assert.InRange(winner, 0, seats - 1);
        Assert.Equal(0, end.Players[winner]!.Cards);
        Assert.All(table.People, p => Assert.Equal(winner, p.Latest!.Match!.Winner));

        // Every person paid the fee once; a person who won was paid once, a computer's win pays nobody.
        var settlements = await table.Server.Handle.Rooms!.Store.SettlementsOfMatchAsync(table.RoomId, CancellationToken.None);
        Assert.Equal(people, settlements.Count(s => s.Kind == SettlementView.Fee && s.Amount == -RoomWire.EntryFee));
        var winnerIsPerson = !end.Players[winner]!.Computer;
        Assert.Equal(winnerIsPerson ? 1 : 0, settlements.Count(s => s.Kind == SettlementView.Win && s.Amount == RoomWire.Winnings));
        foreach (var person in table.People)
        {
            var fee = await person.WaitSettledAsync(SettlementView.Fee);
            Assert.Equal(table.RoomId, fee.MatchId);
        }
    }

    [Fact]
    public async Task Quick_match_seats_waiting_players_together_and_computers_fill_after_fifteen_seconds()
    {
        await using var table = await RoomTable.StartAsync();
        var first = await table.ConnectAsync("Ada");
        var second = await table.ConnectAsync("Bo");
        var elsewhere = await table.ConnectAsync("Cy");
        var a = await first.QuickMatchAsync(4);
        var b = await second.QuickMatchAsync(4);
        var c = await elsewhere.QuickMatchAsync(3);
        Assert.True(a.Ok && b.Ok && c.Ok);
        Assert.Equal(a.Room!.RoomId, b.Room!.RoomId);
        Assert.NotEqual(a.Room.RoomId, c.Room!.RoomId);
        Assert.Equal(RoomWire.Kinds.Quick, a.Room.Kind);
        Assert.Null(a.Room.Code);
        table.RoomId = a.Room.RoomId;
        table.People.Remove(elsewhere);
        var countdown = await first.WaitAsync(v => v.Players.Count(p => p != null) == 2, "both seated");
        Assert.Equal(table.Server.Time.GetUtcNow().AddSeconds(15).ToUnixTimeMilliseconds(), countdown.StartsAtMs);

        await table.StepAsync(TimeSpan.FromSeconds(14.9));
        Assert.Equal(RoomWire.Phases.Lobby, first.Latest!.Phase);
        await table.StepAsync(TimeSpan.FromSeconds(0.1));
        var started = first.Latest!;
        Assert.Equal(RoomWire.Phases.Playing, started.Phase);
        Assert.Equal(2, started.Players.Count(p => p!.Computer));
        Assert.Equal(["Ada", "Bo"], started.Players.Where(p => !p!.Computer).Select(p => p!.Name));

        // Nobody plays: the people's turns run out as an absent player's do, and the match still ends.
        await table.PlayToEndAsync(acts: _ => false);
        Assert.Equal(RoomWire.Phases.Ended, second.Latest!.Phase);
        await elsewhere.DisposeAsync();
    }

    [Fact]
    public async Task A_full_quick_match_starts_at_once()
    {
        await using var table = await RoomTable.StartAsync();
        var first = await table.ConnectAsync("Ada");
        var second = await table.ConnectAsync("Bo");
        table.RoomId = (await first.QuickMatchAsync(2)).Room!.RoomId;
        Assert.True((await second.QuickMatchAsync(2)).Ok);
        await table.BarrierAsync();
        Assert.Equal(RoomWire.Phases.Playing, first.Latest!.Phase);
        Assert.All(first.Latest.Players, p => Assert.False(p!.Computer));
    }
}
