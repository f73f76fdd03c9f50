using System.Text.Json;
using Zarn.Game.Online;

namespace Zarn.Server.Tests.Rooms;

/// A server whose room clock a test steps by hand, and the people seated at one of its tables.
public sealed class RoomTable : IAsyncDisposable
{
    private RoomTable(TestServer server) => Server = server;

    public TestServer Server { get; }

    public List<RoomClient> People { get; } = [];

    public string RoomId { get; set; } = "";

    /// <param name="configure">More settings of the server, e.g. the store it runs on.</param>
    public static async Task<RoomTable> StartAsync(Action<Zarn.Server.Hosting.ServerOptions>? configure = null) =>
        new(await TestServer.StartAsync(o =>
        {
            o.RoomSweepInterval = TimeSpan.Zero;
            configure?.Invoke(o);
        }));

    public async Task<RoomClient> ConnectAsync(string name, int coins = 1000)
    {
        var client = await RoomClient.ConnectAsync(Server, "dev-" + name.ToLowerInvariant(), name, coins);
        People.Add(client);
        return client;
    }

    /// Moves the server's clock on, lets it do what fell due, and waits until everybody has seen the result.
    public async Task StepAsync(TimeSpan by)
    {
        Server.Time.Advance(by);
        await Server.Handle.Sweeper!.SweepAsync(CancellationToken.None);
        await BarrierAsync();
    }

    /// Waits until every connected person has seen the room's stored version.
    public async Task BarrierAsync()
    {
        var record = await Server.Handle.Rooms!.Store.ReadRoomAsync(RoomId, CancellationToken.None);
        Assert.NotNull(record);
        var ended = record.Phase == RoomWire.Phases.Ended;
        foreach (var person in People.Where(p => record.Members.Contains(p.Device.Id) || (ended && p.Latest?.RoomId == RoomId && p.Latest.Players[p.Seat]?.Presence != RoomWire.Presence.Left)))
        {
            if (person.Connection.State == Microsoft.AspNetCore.SignalR.Client.HubConnectionState.Connected)
            {
                await person.WaitVersionAsync(record.Version);
            }
        }
    }

    /// The stored room as the server keeps it, for checks against what the clients were shown.
    public async Task<JsonElement> StoredStateAsync()
    {
        var record = await Server.Handle.Rooms!.Store.ReadRoomAsync(RoomId, CancellationToken.None);
        return JsonDocument.Parse(record!.State).RootElement.Clone();
    }

    /// One person's move as a player who plays as soon as their turn has started: the first card that fits,
    /// else a draw; the suit of the most cards after a jack; the last-card call when one card is left.
    public static async Task<bool> ActAsync(RoomClient person, long nowMs)
    {
        if (person.Latest is not { Match: { } match } view || view.Phase != RoomWire.Phases.Playing)
        {
            return false;
        }

        if (match.Hand.Count == 1 && !view.Players[view.YourSeat]!.Called)
        {
            var call = await person.CallLastCardAsync();
            Assert.True(call.Ok, call.Reason);
            return true;
        }

        if (match.ChoosingSuit == view.YourSeat)
        {
            var suit = match.Hand.GroupBy(c => c[^1..]).OrderByDescending(g => g.Count()).Select(g => g.Key).FirstOrDefault() ?? "H";
            return (await person.ChooseSuitAsync(suit, match.Serial)).Ok;
        }

        if (match.Turn != view.YourSeat || match.TurnEndsMs == 0 || nowMs < match.TurnStartsMs)
        {
            return false;
        }

        var card = match.Hand.FirstOrDefault(c => Fits(c, match));
        var reply = card is null ? await person.DrawAsync(match.Serial) : await person.PlayAsync(card, match.Serial);
        Assert.True(reply.Ok, reply.Reason);
        return true;
    }

    public static bool Fits(string card, MatchView match)
    {
        var cut = card.IndexOf('_');
        var rank = card[..cut];
        return rank == "11" || rank == match.Rank || card[(cut + 1)..] == match.Suit;
    }

    /// Plays the match to its end: people act when they can, the clock moves a quarter second at a time.
    public async Task PlayToEndAsync(Func<RoomClient, bool>? acts = null, int maxSteps = 20_000)
    {
        for (var step = 0; step < maxSteps; step++)
        {
            if (People.Any(p => p.Latest?.Phase == RoomWire.Phases.Ended))
            {
                await BarrierAsync();
                return;
            }

            var acted = false;
            foreach (var person in People.Where(p => acts?.Invoke(p) ?? true))
            {
                // One at a time, each on the table as the one before left it.
                if (await ActAsync(person, Server.Time.GetUtcNow().ToUnixTimeMilliseconds()))
                {
                    acted = true;
                    await BarrierAsync();
                    break;
                }
            }

            if (!acted)
            {
                await StepAsync(TimeSpan.FromSeconds(0.25));
            }

            await CheckPrivacyAsync();
        }

        throw new TimeoutException("The match did not end.");
    }

    /// Nobody is shown another seat's hand: each latest view holds exactly its own stored hand, the others only
    /// as counts, and no card drawn into another hand is named in its events.
    public async Task CheckPrivacyAsync()
    {
        var state = await StoredStateAsync();
        if (state.GetProperty("Match").ValueKind != JsonValueKind.Object)
        {
            return;
        }

        var hands = state.GetProperty("Match").GetProperty("Hands").EnumerateArray().Select(h => h.EnumerateArray().Select(c => c.GetString()!).ToList()).ToList();
        var version = state.GetProperty("Version").GetInt64();
        foreach (var person in People)
        {
            if (person.Latest is not { Match: { } match } view || view.Version != version || view.YourSeat < 0)
            {
                continue;
            }

            Assert.Equal(hands[view.YourSeat], match.Hand);
            var shown = JsonSerializer.Serialize(view with { Match = match with { Events = [] } });
            for (var seat = 0; seat < hands.Count; seat++)
            {
                Assert.Equal(hands[seat].Count, view.Players[seat]!.Cards);
                if (seat != view.YourSeat)
                {
                    Assert.All(hands[seat], card => Assert.DoesNotContain('"' + card + '"', shown));
                }
            }

            Assert.All(match.Events.Where(e => e.Seat != view.YourSeat && e.Kind is "drew" or "drawtwo" or "missedcall" or "timeout"),
                e => Assert.Null(e.Card));
        }
    }

    public async ValueTask DisposeAsync()
    {
        foreach (var person in People)
        {
            await person.DisposeAsync();
        }

        await Server.DisposeAsync();
    }
}
