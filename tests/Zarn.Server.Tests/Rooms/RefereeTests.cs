using Zarn.Game.Online;
using Zarn.Game.Table.Rules;

namespace Zarn.Server.Tests.Rooms;

/// The server checks every move: forged, out-of-turn, not-held and replayed moves are refused and change nothing.
public sealed class RefereeTests
{
    [Fact]
    public async Task Refused_moves_give_their_reason_and_leave_the_room_as_it_was()
    {
        await using var table = await RoomFixtures.StartedAsync(2, "Ada", "Bo");
        var ada = table.People[0];
        var early = await ada.PlayAsync(ada.Latest!.Match!.Hand[0], ada.Latest.Match.Serial);
        Assert.Equal("The cards are still being dealt.", early.Reason);

        await RoomFixtures.PastDealAsync(table, 2);
        var onTurn = RoomFixtures.OnTurn(table);
        var offTurn = RoomFixtures.OffTurn(table);
        var match = onTurn.Latest!.Match!;
        var before = (await table.StoredStateAsync()).GetRawText();

        var notHeld = Card.FullDeck.Select(c => c.Name).First(c => !match.Hand.Contains(c) && c.StartsWith("11_", StringComparison.Ordinal));
        (RoomClient Who, Func<Task<RoomReply>> Move, string Reason)[] refused =
        [
            (offTurn, () => offTurn.PlayAsync(offTurn.Latest!.Match!.Hand[0], match.Serial), "It is not your turn."),
            (offTurn, () => offTurn.DrawAsync(match.Serial), "It is not your turn."),
            (onTurn, () => onTurn.PlayAsync(notHeld, match.Serial), "You do not hold that card."),
            (onTurn, () => onTurn.PlayAsync("14_H", match.Serial), "There is no such card."),
            (onTurn, () => onTurn.PlayAsync("'; DROP TABLE rooms; --", match.Serial), "There is no such card."),
            (onTurn, () => onTurn.ChooseSuitAsync("H", match.Serial), "No suit is yours to name now."),
            (onTurn, () => onTurn.PlayAsync(match.Hand[0], match.Serial + 1), "That move was already made, or the table has moved on since it was chosen."),
        ];
        foreach (var (_, move, reason) in refused)
        {
            var reply = await move();
            Assert.False(reply.Ok);
            Assert.Equal(reason, reply.Reason);
        }

        Assert.Equal(before, (await table.StoredStateAsync()).GetRawText());

        // A real move, then the very same request again: the second one is refused.
        var card = match.Hand.FirstOrDefault(c => RoomTable.Fits(c, match));
        Func<Task<RoomReply>> again = card is null ? () => onTurn.DrawAsync(match.Serial) : () => onTurn.PlayAsync(card, match.Serial);
        Assert.True((await again()).Ok);
        await table.BarrierAsync();
        var afterMove = (await table.StoredStateAsync()).GetRawText();
        var replay = await again();
        Assert.False(replay.Ok);
        Assert.Equal("That move was already made, or the table has moved on since it was chosen.", replay.Reason);
        Assert.Equal(afterMove, (await table.StoredStateAsync()).GetRawText());
    }

    [Fact]
    public async Task A_card_that_does_not_fit_is_refused_with_what_would()
    {
        await using var table = await RoomFixtures.StartedAsync(2, "Ada", "Bo");
        await RoomFixtures.PastDealAsync(table, 2);
        var onTurn = RoomFixtures.OnTurn(table);
        var match = onTurn.Latest!.Match!;
        if (match.Hand.FirstOrDefault(c => !RoomTable.Fits(c, match)) is { } misfit)
        {
            var reply = await onTurn.PlayAsync(misfit, match.Serial);
            Assert.False(reply.Ok);
            Assert.StartsWith(misfit + " does not fit", reply.Reason);
        }

        if (match.Hand.Any(c => c[..c.IndexOf('_')] == match.Rank || c.EndsWith("_" + match.Suit, StringComparison.Ordinal)))
        {
            Assert.Equal("You hold a card of the suit or rank in force, so you cannot draw.", (await onTurn.DrawAsync(match.Serial)).Reason);
        }
    }

    [Fact]
    public async Task The_channel_refuses_a_device_without_its_secret_or_record()
    {
        await using var server = await TestServer.StartAsync(o => o.RoomSweepInterval = TimeSpan.Zero);
        await using var owner = await RoomClient.ConnectAsync(server, "dev-owner", "Owner");

        // Somebody else's id with a made-up secret, and a device that never made a record.
        await using var forged = RoomClient.Build(server, owner.Device, Device.New("x").Secret);
        var refused = await Assert.ThrowsAnyAsync<HttpRequestException>(() => forged.StartAsync());
        Assert.Equal(System.Net.HttpStatusCode.Forbidden, refused.StatusCode);
        await using var stranger = RoomClient.Build(server, Device.New("dev-stranger"));
        Assert.Equal(System.Net.HttpStatusCode.Forbidden, (await Assert.ThrowsAnyAsync<HttpRequestException>(() => stranger.StartAsync())).StatusCode);

        using var bare = await server.Http.PostAsync("rooms/hub/negotiate?negotiateVersion=1", null);
        Assert.Equal(401, (int)bare.StatusCode);
    }
}
