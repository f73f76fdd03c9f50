using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Net.Http.Headers;
using System.Text;
using Microsoft.AspNetCore.SignalR.Client;
using Zarn.Game.Online;
using Zarn.Platform.Services;

namespace Zarn.Bench;

/// One share of the room load's players, in a child process of the bench, so that no single process carries all the
/// connections (and its collector's pauses do not stop them all at once). It seats its rooms, says "ready", starts them
/// when told "start", plays and measures as the bench says, and writes what it measured as lines for the bench to add up.
public static class RoomPlayers
{
    /// Plays rooms <paramref name="firstRoom"/> onwards (of <paramref name="allRooms"/> in the whole load) on the server, reading commands and writing results as lines.
    public static async Task<int> RunAsync(Uri server, int firstRoom, int rooms, int allRooms, TextReader commands, TextWriter results, TextWriter progress)
    {
        var pauses = new ConcurrentQueue<long[]>();
        using var listener = new Zarn.Server.Hosting.CollectorPauses((g, from, to) => pauses.Enqueue([g, from, to]));
        var players = new List<Player>();
        var slots = new List<RoomSlot>();
        var counters = new Counters();
        try
        {
            using var http = new HttpClient { BaseAddress = server };
            for (var i = 0; i < rooms * RoomBench.Seats; i++)
            {
                players.Add(await Player.CreateAsync(http, server, (firstRoom * RoomBench.Seats) + i, counters));
            }

            var tables = new List<Player[]>();
            for (var r = 0; r < rooms; r++)
            {
                var seated = players.Skip(r * RoomBench.Seats).Take(RoomBench.Seats).ToArray();
                var created = await seated[0].Hub.InvokeAsync<RoomReply>(RoomWire.CreateRoom, RoomBench.Seats, 0);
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

            await results.WriteLineAsync("ready");
            await results.FlushAsync();
            if (await commands.ReadLineAsync() != "start")
            {
                return 1;
            }

            // Tables of one server start when their hosts press start, not in one millisecond: each room starts at its own
            // moment within one turn's time, so the rooms' turns are not all due at once.
            await Task.WhenAll(tables.Select(async (t, i) =>
            {
                await Task.Delay(RoomBench.StartSpread * (firstRoom + i) / allRooms);
                await t[0].Hub.InvokeAsync<RoomReply>(RoomWire.StartRoom);
            }));
            // The deal takes its 10.6 s before the first turn; the measuring starts with the play.
            await Task.Delay(TimeSpan.FromSeconds(1 + (0.4 * ((5 * RoomBench.Seats) - 1)) + 2));
            var collector = BenchCollector.Now();
            counters.Measuring = true;
            var clock = Stopwatch.StartNew();
            await Task.Delay(RoomBench.Measured);
            counters.Measuring = false;
            var seconds = clock.Elapsed.TotalSeconds;
            progress.WriteLine($"rooms {firstRoom}-{firstRoom + rooms - 1}: the players' collector while measuring: " + BenchCollector.Now().Since(collector));
            // The views of the last moves sent are still on their way: give them a moment before counting.
            await Task.Delay(TimeSpan.FromSeconds(2));
            Write(results, counters, seconds, slots, pauses);
            await results.FlushAsync();
            return 0;
        }
        finally
        {
            await Task.WhenAll(players.Select(p => p.Hub.DisposeAsync().AsTask()));
        }
    }

    private static void Write(TextWriter results, Counters counters, double seconds, List<RoomSlot> slots, ConcurrentQueue<long[]> pauses)
    {
        var c = CultureInfo.InvariantCulture;
        results.WriteLine(string.Create(c, $"counters {counters.Moves} {counters.RefusedCount} {counters.Views} {counters.ConnectionsDropped} {seconds}"));
        foreach (var late in counters.Lateness)
        {
            results.WriteLine(string.Create(c, $"late {late}"));
        }

        foreach (var (reason, count) in counters.Refusals)
        {
            results.WriteLine(string.Create(c, $"refusal {count} {reason}"));
        }

        foreach (var refusal in counters.Refused)
        {
            results.WriteLine("refused " + refusal);
        }

        foreach (var pause in pauses)
        {
            results.WriteLine(string.Create(c, $"pause {pause[0]} {pause[1]} {pause[2]}"));
        }

        foreach (var send in slots.SelectMany(s => s.All()).Where(s => s.Measured))
        {
            results.WriteLine(send.ToLine());
        }

        results.WriteLine("done");
    }

    internal sealed class Counters
    {
        /// Each refusal while measuring, with what the refused seat had seen by then.
        public ConcurrentQueue<string> Refused { get; } = new();

        /// Why moves were refused, and how often, while measuring.
        public ConcurrentDictionary<string, int> Refusals { get; } = new();

        private int _dropped;

        private int _moves;
        private int _refusedCount;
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

        public int RefusedCount => _refusedCount;

        public int Views => _views;

        public int ConnectionsDropped => _dropped;

        public void Dropped() => Interlocked.Increment(ref _dropped);

        public void Move() => Count(ref _moves);

        public void Refusal(string? reason)
        {
            if (Measuring)
            {
                Refusals.AddOrUpdate(reason ?? "(no reason)", 1, (_, n) => n + 1);
            }

            Count(ref _refusedCount);
        }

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
    internal sealed class RoomSlot
    {
        private readonly List<Send> _sends = [];
        private readonly int[] _cursor = new int[RoomBench.Seats];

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
    internal sealed class Send(int mover, long serial, long ticks, bool measured)
    {
        /// The room and the version its move made (from the server's answer), to find the move in the server's trace.
        public string? RoomId { get; set; }

        public long Version { get; set; }

        /// When the server's answer reached the mover.
        public long Answered { get; set; }

        public int Mover { get; } = mover;

        public long Serial { get; } = serial;

        public long Ticks { get; } = ticks;

        public bool Measured { get; } = measured;

        public bool Accepted { get => _accepted; set => _accepted = value; }

        private volatile bool _accepted;

        public long[] Arrived { get; } = new long[RoomBench.Seats];

        /// The send as one line of the players' results, and back.
        public string ToLine() => string.Create(CultureInfo.InvariantCulture,
            $"send {RoomId ?? "-"} {Version} {Mover} {Serial} {Ticks} {Answered} {(Accepted ? 1 : 0)} {string.Join(' ', Arrived)}");

        public static Send FromLine(string line)
        {
            var p = line.Split(' ');
            long L(int i) => long.Parse(p[i], CultureInfo.InvariantCulture);
            var send = new Send((int)L(3), L(4), L(5), measured: true)
            {
                RoomId = p[1] == "-" ? null : p[1],
                Version = L(2),
                Answered = L(6),
                Accepted = p[7] == "1",
            };
            for (var seat = 0; seat < RoomBench.Seats; seat++)
            {
                send.Arrived[seat] = L(8 + seat);
            }

            return send;
        }
    }

    [System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1001", Justification = "A player lives for the whole run; its one-slot semaphore never allocates a wait handle.")]
    internal sealed class Player
    {
        private readonly Counters _counters;
        private readonly SemaphoreSlim _acting = new(1, 1);
        private long _seenVersion;
        private volatile RoomView? _latest;

        private Player(HubConnection hub, int index, Counters counters)
        {
            Hub = hub;
            Index = index;
            _counters = counters;
        }

        public HubConnection Hub { get; }

        public int Index { get; }

        public int Seat => Index % RoomBench.Seats;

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
            _latest = view;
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
                    // The call is a move of its own: what comes after it is chosen on the table as the call left it.
                    var called = await Hub.InvokeAsync<RoomReply>(RoomWire.CallLastCard);
                    if (called.Room is { Match: { } after } answer)
                    {
                        (view, match) = (answer, after);
                    }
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
                // A view that came in meanwhile was not acted on: take up the newest now, as a person would.
                if (_latest is { Match: { } newest } latest && latest.Version > view.Version)
                {
                    _ = ActAsync(latest, newest, room);
                }
            }
        }

        private async Task SendAsync(RoomSlot room, MatchView match, string method, params object[] args)
        {
            var send = room.Sent(Seat, match.Serial, _counters.Measuring);
            var reply = await Hub.InvokeCoreAsync<RoomReply>(method, args);
            send.Answered = Stopwatch.GetTimestamp();
            send.RoomId = reply.Room?.RoomId;
            send.Version = reply.Room?.Version ?? 0;
            send.Accepted = reply.Ok;
            if (reply.Ok)
            {
                _counters.Move();
            }
            else
            {
                _counters.Refusal(reply.Reason);
                if (_counters.Measuring && _latest is { Match: { } now } latest)
                {
                    // What had happened at the table since the move was chosen, as this seat has seen it by now.
                    _counters.Refused.Enqueue($"seat {Seat} {method} on serial {match.Serial} (turn {match.Turn}, hand {match.Hand.Count}); " +
                        $"its latest view: serial {now.Serial}, version {latest.Version}, turn {now.Turn}, events {string.Join(' ', now.Events.Select(e => $"v{e.Version}:{e.Kind}@{e.Seat}"))}");
                }
            }
        }

        private static bool Fits(string card, MatchView match)
        {
            var cut = card.IndexOf('_');
            return card[..cut] == "11" || card[..cut] == match.Rank || card[(cut + 1)..] == match.Suit;
        }
    }
}
