using Npgsql;
using Zarn.Game.Online;
using Zarn.Tests.Shared;

namespace Zarn.Fault.Tests;

/// Two server nodes (real processes) on one PostgreSQL database and one Redis, four players, two on each node.
/// One node is killed with SIGKILL in the middle of the match; its players go over to the other node and the
/// match ends there with nothing lost, nothing done twice and the coins settled once.
public sealed class TwoNodeMatchTests : IAsyncDisposable
{
    // The nodes' clock runs this much faster than the wall's, from one anchor, so a whole match fits a test.
    private const double ClockRate = 4;

    // How many of the latest events a view of the match carries.
    private const int EventsKept = 48;
    private readonly List<string> _folders = [];
    private readonly long _anchorMs = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
    private ScratchDatabase? _database;

    private long NowMs() => _anchorMs + (long)((DateTimeOffset.UtcNow.ToUnixTimeMilliseconds() - _anchorMs) * ClockRate);

    private ServerProcess Node()
    {
        var folder = Directory.CreateTempSubdirectory("zarn-fault-node-").FullName;
        _folders.Add(folder);
        return new ServerProcess(folder, null,
            "--Store:PostgreSql", _database!.ConnectionString,
            "--SignalR:Redis", ScratchEngines.Redis,
            "--Testing:ClockRate", ClockRate.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "--Testing:ClockAnchorMs", _anchorMs.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    [SkippableFact]
    public async Task A_match_survives_the_SIGKILL_of_the_node_half_its_players_sit_on()
    {
        Requires.Postgres();
        Requires.Redis();
        _database = await ScratchEngines.CreateDatabaseAsync();
        using var a = Node();
        using var b = Node();
        await Task.WhenAll(a.StartAsync(), b.StartAsync());
        var players = new[]
        {
            new FailoverRoomClient("dev-ada", "Ada", [a.BaseAddress, b.BaseAddress], NowMs),
            new FailoverRoomClient("dev-bo", "Bo", [a.BaseAddress, b.BaseAddress], NowMs),
            new FailoverRoomClient("dev-cy", "Cy", [b.BaseAddress, a.BaseAddress], NowMs),
            new FailoverRoomClient("dev-di", "Di", [b.BaseAddress, a.BaseAddress], NowMs),
        };
        using var stop = new CancellationTokenSource(TimeSpan.FromMinutes(3));
        try
        {
            foreach (var player in players)
            {
                await player.StartAsync();
            }

            var created = await players[0].CreateAsync(4);
            Assert.True(created.Ok, created.Reason);
            foreach (var friend in players.Skip(1))
            {
                var joined = await friend.JoinAsync(created.Room!.Code!);
                Assert.True(joined.Ok, joined.Reason);
            }

            await players[0].WaitAsync(v => v.Players.All(p => p is { Computer: false }), "all four seated", TimeSpan.FromSeconds(20));
            Assert.True((await players[0].StartRoomAsync()).Ok);
            var play = players.Select(p => p.PlayAsync(stop.Token)).ToArray();

            // Strike once the match is well under way: eight moves made, far from its end.
            await players[2].WaitAsync(v => v is { Phase: RoomWire.Phases.Playing, Match.Serial: >= 8 }, "eight moves made", TimeSpan.FromSeconds(90));
            var versionAtKill = players[2].Latest!.Version;
            a.Kill();

            await Task.WhenAll(play);
            var end = await players[2].WaitAsync(v => v.Phase == RoomWire.Phases.Ended, "the end", TimeSpan.FromSeconds(10));
            Assert.True(end.Version > versionAtKill, "The match did not go on after the kill.");
            foreach (var player in players)
            {
                var seen = await player.WaitAsync(v => v.Phase == RoomWire.Phases.Ended, "the end", TimeSpan.FromSeconds(20));
                Assert.Equal(end.Match!.Winner, seen.Match!.Winner);
                Assert.Equal(b.BaseAddress, player.Server);
            }

            Assert.All(players.Take(2), p => Assert.Equal(1, p.Failovers));
            Assert.All(players.Skip(2), p => Assert.Equal(0, p.Failovers));
            Assert.Equal(52, end.Players.Sum(p => p!.Cards) + end.Match!.StockCount + end.Match.Discard.Count);

            // Every node told every player the same story of each version.
            var events = new Dictionary<(long Version, int Index), MatchEventView>();
            foreach (var player in players)
            {
                foreach (var view in player.Views.Where(v => v.Match is not null))
                {
                    // A view carries the match's latest events only: its oldest version may be cut short.
                    var cut = view.Match!.Events.Count >= EventsKept ? view.Match.Events.Min(e => e.Version) : long.MinValue;
                    // A seat's own deal, card by card, goes to that seat alone; the rest is everybody's story.
                    Assert.All(view.Match.Events.Where(e => e.Kind == "dealtcard"), e => Assert.Equal(view.YourSeat, e.Seat));
                    foreach (var group in view.Match.Events.Where(e => e.Version != cut && e.Kind != "dealtcard").GroupBy(e => e.Version))
                    {
                        var index = 0;
                        foreach (var e in group)
                        {
                            var key = (group.Key, index++);
                            // Cards given to a seat are named only to that seat: compare what every seat may see.
                            var shown = e with { Card = e.Kind == "played" ? e.Card : null };
                            Assert.Equal(events.TryGetValue(key, out var known) ? known : shown, shown);
                            events[key] = shown;
                        }
                    }
                }
            }

            // No move lost: each card the server accepted is on the record as played by that seat.
            var played = events.Values.Where(e => e.Kind == "played").Select(e => (e.Seat, e.Card!)).ToHashSet();
            var moves = players.SelectMany(p => p.Moves).ToList();
            Assert.NotEmpty(moves);
            Assert.All(moves, m => Assert.Contains(m, played));

            // No deadline fired twice: each turn started once, at its own time, and the match was won once.
            var turns = events.Values.Where(e => e.Kind == "turn").Select(e => e.AtMs).ToList();
            Assert.Equal(turns.Count, turns.Distinct().Count());
            Assert.Single(events.Values, e => e.Kind == "won");

            // No coin settled twice: one fee for each player, one win at most, in the database the nodes share.
            var settled = await SettlementsAsync();
            Assert.Equal(players.Select(p => p.DeviceId).Order(), settled.Where(s => s.Kind == "fee").Select(s => s.Device).Order());
            Assert.All(settled.Where(s => s.Kind == "fee"), s => Assert.Equal(-RoomWire.EntryFee, s.Amount));
            var winner = end.Players[end.Match.Winner]!;
            Assert.Equal(winner.Computer ? 0 : 1, settled.Count(s => s.Kind == "win"));
        }
        finally
        {
            await stop.CancelAsync();
            foreach (var player in players)
            {
                await player.DisposeAsync();
            }
        }
    }

    private async Task<List<(string Device, string Kind, int Amount)>> SettlementsAsync()
    {
        await using var connection = new NpgsqlConnection(_database!.ConnectionString);
        await connection.OpenAsync();
        await using var command = new NpgsqlCommand("SELECT device_id, kind, amount FROM room_settlements;", connection);
        await using var reader = await command.ExecuteReaderAsync();
        var rows = new List<(string, string, int)>();
        while (await reader.ReadAsync())
        {
            rows.Add((reader.GetString(0), reader.GetString(1), reader.GetInt32(2)));
        }

        return rows;
    }

    public async ValueTask DisposeAsync()
    {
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
