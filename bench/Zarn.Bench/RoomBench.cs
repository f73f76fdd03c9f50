using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net.Http.Headers;
using System.Text;
using Microsoft.AspNetCore.SignalR.Client;
using Zarn.Game.Online;
using Zarn.Platform.Services;

namespace Zarn.Bench;

/// Many rooms of four people at once on one server node: headless players over real SignalR connections, each
/// playing as soon as its turn has started (the first card that fits, else a draw). Measures the moves accepted
/// per second and, for each move, the time from sending it until each of the other three seats has the view
/// that shows it.
public static class RoomBench
{
    public const int Rooms = 250;
    public const int Seats = 4;
    private static readonly TimeSpan Measured = TimeSpan.FromSeconds(40);

    public sealed record Figures(int Rooms, double MovesPerSecond, double BroadcastP50Ms, double BroadcastP99Ms, int Moves, int Refused, int ViewsReceived,
        int DeliveriesMissed, int ConnectionsDropped);

    public static async Task<Figures> RunAsync(TextWriter progress, int rooms = Rooms)
    {
        using var server = await ChildServer.StartAsync();
        var players = new List<Player>();
        var slots = new List<RoomSlot>();
        var counters = new Counters();
        try
        {
            using var http = new HttpClient { BaseAddress = server.BaseAddress };
            for (var i = 0; i < rooms * Seats; i++)
            {
                players.Add(await Player.CreateAsync(http, server.BaseAddress, i, counters));
            }

            progress.WriteLine($"rooms: {players.Count} players connected");
            var tables = new List<Player[]>();
            for (var r = 0; r < rooms; r++)
            {
                var seated = players.Skip(r * Seats).Take(Seats).ToArray();
                var created = await seated[0].Hub.InvokeAsync<RoomReply>(RoomWire.CreateRoom, Seats, 0);
                foreach (var friend in seated.Skip(1))
                {
                    var joined = await friend.Hub.InvokeAsync<RoomReply>(RoomWire.JoinRoom, created.Room!.Code!, 1);
                    if (!joined.Ok)
                    {
                        throw new InvalidOperationException("A bench player could not join: " + joined.Reason);
                    }
                }

                var room = new RoomSlot();
                slots.Add(room);
                foreach (var p in seated)
                {
                    p.Room = room;
                }

                tables.Add(seated);
            }

            await Task.WhenAll(tables.Select(t => t[0].Hub.InvokeAsync<RoomReply>(RoomWire.StartRoom)));
            // The deal takes its 10.6 s before the first turn; the measuring starts with the play.
            await Task.Delay(TimeSpan.FromSeconds(1 + (0.4 * ((5 * Seats) - 1)) + 2));
            progress.WriteLine($"rooms: {rooms} matches of {Seats} dealt; measuring for {Measured.TotalSeconds:0} s");
            counters.Measuring = true;
            var clock = Stopwatch.StartNew();
            await Task.Delay(Measured);
            counters.Measuring = false;
            var seconds = clock.Elapsed.TotalSeconds;
            // The views of the last moves sent are still on their way: give them a moment before counting.
            await Task.Delay(TimeSpan.FromSeconds(2));
            var (samples, missed) = Deliveries(slots);
            var figures = new Figures(rooms, counters.Moves / seconds, Percentiles.Median(samples), Percentiles.Of(samples, 99),
                counters.Moves, counters.Refused, counters.Views, missed, counters.ConnectionsDropped);
            progress.WriteLine($"rooms: {figures.MovesPerSecond:0.0} moves/s, move to broadcast p50 {figures.BroadcastP50Ms:0.00} ms, " +
                $"p90 {Percentiles.Of(samples, 90):0.00} ms, p99 {figures.BroadcastP99Ms:0.00} ms, max {(samples.Count > 0 ? samples.Max() : 0):0.00} ms " +
                $"over {samples.Count} deliveries ({missed} never arrived, {counters.ConnectionsDropped} connections dropped); " +
                $"{counters.Refused} refused, {counters.Views} views; " +
                $"turns started late by p50 {Percentiles.Median(counters.Lateness.ToList()):0} ms, p99 {Percentiles.Of(counters.Lateness.ToList(), 99):0} ms");
            return figures;
        }
        finally
        {
            await Task.WhenAll(players.Select(p => p.Hub.DisposeAsync().AsTask()));
        }
    }

    /// Every accepted move sent while measuring, timed at each other seat from its sending to the first view there that
    /// shows it; a seat that never saw it counts as missed.
    private static (List<double> Samples, int Missed) Deliveries(List<RoomSlot> slots)
    {
        var samples = new List<double>();
        var missed = 0;
        foreach (var send in slots.SelectMany(s => s.All()).Where(s => s.Measured && s.Accepted))
        {
            for (var seat = 0; seat < Seats; seat++)
            {
                if (seat == send.Mover)
                {
                    continue;
                }

                var arrived = send.Arrived[seat];
                if (arrived == 0)
                {
                    missed++;
                }
                else
                {
                    samples.Add(Stopwatch.GetElapsedTime(send.Ticks, arrived).TotalMilliseconds);
                }
            }
        }

        return (samples, missed);
    }

    private sealed class Counters
    {
        private int _dropped;

        private int _moves;
        private int _refused;
        private int _views;

        public volatile bool Measuring;

        /// How late the server started turns after their due time, in ms (its sweep's delay).
        public ConcurrentBag<double> Lateness { get; } = new();

        public void Late(long ms)
        {
            if (Measuring)
            {
                Lateness.Add(ms);
            }
        }

        public int Moves => _moves;

        public int Refused => _refused;

        public int Views => _views;

        public int ConnectionsDropped => _dropped;

        public void Dropped() => Interlocked.Increment(ref _dropped);

        public void Move() => Count(ref _moves);

        public void Refusal() => Count(ref _refused);

        public void View() => Count(ref _views);

        private void Count(ref int counter)
        {
            if (Measuring)
            {
                Interlocked.Increment(ref counter);
            }
        }
    }

    /// The moves sent at one table, in the order they were sent, and when each seat first saw each one.
    private sealed class RoomSlot
    {
        private readonly List<Send> _sends = [];
        private readonly int[] _cursor = new int[Seats];

        public Send Sent(int mover, long serial, bool measured)
        {
            var send = new Send(mover, serial, Stopwatch.GetTimestamp(), measured);
            lock (_sends)
            {
                _sends.Add(send);
            }

            return send;
        }

        /// A seat's view shows every move chosen on a serial below its own.
        public void Seen(int seat, long serial)
        {
            var now = Stopwatch.GetTimestamp();
            lock (_sends)
            {
                while (_cursor[seat] < _sends.Count && _sends[_cursor[seat]].Serial < serial)
                {
                    _sends[_cursor[seat]].Arrived[seat] = now;
                    _cursor[seat]++;
                }
            }
        }

        public List<Send> All()
        {
            lock (_sends)
            {
                return _sends.ToList();
            }
        }
    }

    /// One move sent: who sent it, on which serial, when, and when each seat saw its outcome.
    private sealed class Send(int mover, long serial, long ticks, bool measured)
    {
        public int Mover { get; } = mover;

        public long Serial { get; } = serial;

        public long Ticks { get; } = ticks;

        public bool Measured { get; } = measured;

        public volatile bool Accepted;

        public long[] Arrived { get; } = new long[Seats];
    }

    [System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1001", Justification = "A player lives for the whole run; its one-slot semaphore never allocates a wait handle.")]
    private sealed class Player
    {
        private readonly Counters _counters;
        private readonly SemaphoreSlim _acting = new(1, 1);
        private long _seenVersion;

        private Player(HubConnection hub, int index, Counters counters)
        {
            Hub = hub;
            Index = index;
            _counters = counters;
        }

        public HubConnection Hub { get; }

        public int Index { get; }

        public int Seat => Index % Seats;

        public RoomSlot? Room { get; set; }

        public static async Task<Player> CreateAsync(HttpClient http, Uri server, int index, Counters counters)
        {
            var id = "bench-room-" + index;
            var secret = HttpRealtimeDatabase.NewDeviceSecret();
            using (var put = new HttpRequestMessage(HttpMethod.Put, "db/v1/User/" + id))
            {
                put.Headers.TryAddWithoutValidation("X-Zarn-Device", id);
                put.Headers.TryAddWithoutValidation("X-Zarn-Device-Secret", secret);
                put.Content = new StringContent($$"""{"mobileID":"{{id}}","UserName":"Bench{{index}}","TOTAL_Coins":100000}""", Encoding.UTF8);
                put.Content.Headers.ContentType = new MediaTypeHeaderValue("application/json");
                (await http.SendAsync(put)).EnsureSuccessStatusCode();
            }

            var hub = new HubConnectionBuilder()
                .WithUrl(new Uri(server, RoomWire.HubPath.TrimStart('/')), o =>
                {
                    o.Headers["X-Zarn-Device"] = id;
                    o.Headers["X-Zarn-Device-Secret"] = secret;
                })
                .Build();
            var player = new Player(hub, index, counters);
            hub.On<RoomView>(RoomWire.RoomChanged, player.OnView);
            hub.Closed += _ =>
            {
                counters.Dropped();
                return Task.CompletedTask;
            };
            await hub.StartAsync();
            return player;
        }

        private void OnView(RoomView view)
        {
            if (view.Version <= Interlocked.Read(ref _seenVersion))
            {
                return;
            }

            Interlocked.Exchange(ref _seenVersion, view.Version);
            _counters.View();
            if (view.Match is not { } match || Room is not { } room)
            {
                return;
            }

            room.Seen(Seat, match.Serial);
            if (match.Turn == view.YourSeat && match.TurnEndsMs > 0 && view.NowMs >= match.TurnStartsMs && match.Events.Any(e => e.Kind == "turn" && e.Version == view.Version))
            {
                _counters.Late(view.NowMs - match.TurnStartsMs);
            }

            _ = ActAsync(view, match, room);
        }

        /// Plays like a quick player: at once when the turn has started, the first card that fits, else a draw.
        private async Task ActAsync(RoomView view, MatchView match, RoomSlot room)
        {
            if (view.Phase != RoomWire.Phases.Playing || !await _acting.WaitAsync(0))
            {
                return;
            }

            try
            {
                if (match.Hand.Count == 1 && view.Players[view.YourSeat] is { Called: false })
                {
                    await Hub.InvokeAsync<RoomReply>(RoomWire.CallLastCard);
                }

                if (match.ChoosingSuit == view.YourSeat)
                {
                    await SendAsync(room, match, RoomWire.ChooseSuit, "H", match.Serial);
                    return;
                }

                if (match.Turn != view.YourSeat || match.TurnEndsMs == 0)
                {
                    return;
                }

                // The first turn starts after the deal: wait for it on the server's clock.
                var wait = match.TurnStartsMs - view.NowMs;
                if (wait > 0)
                {
                    await Task.Delay(TimeSpan.FromMilliseconds(wait + 20));
                }

                var card = match.Hand.FirstOrDefault(c => Fits(c, match));
                await (card is null
                    ? SendAsync(room, match, RoomWire.Draw, match.Serial)
                    : SendAsync(room, match, RoomWire.Play, card, match.Serial));
            }
            finally
            {
                _acting.Release();
            }
        }

        private async Task SendAsync(RoomSlot room, MatchView match, string method, params object[] args)
        {
            var send = room.Sent(Seat, match.Serial, _counters.Measuring);
            var reply = await Hub.InvokeCoreAsync<RoomReply>(method, args);
            send.Accepted = reply.Ok;
            if (reply.Ok)
            {
                _counters.Move();
            }
            else
            {
                _counters.Refusal();
            }
        }

        private static bool Fits(string card, MatchView match)
        {
            var cut = card.IndexOf('_');
            return card[..cut] == "11" || card[..cut] == match.Rank || card[(cut + 1)..] == match.Suit;
        }
    }
}
