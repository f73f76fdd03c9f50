using System.Text;
using Zarn.Desktop.Online;
using Zarn.Game.Online;
using Zarn.Platform.Logging;

namespace Zarn.Fault.Tests;

/// A player on the game's own room channel with a list of server addresses: when its node goes away the channel
/// moves to the next address, asks for the room back, and the player plays on. It plays as a player who moves the
/// moment the turn is theirs: the first card that fits, else a draw; the call at one card; the most-held suit
/// after a jack.
public sealed class FailoverRoomClient : IAsyncDisposable
{
    private readonly object _gate = new();
    private readonly IReadOnlyList<Uri> _servers;
    private readonly List<RoomView> _views = [];
    private readonly List<SettlementView> _settled = [];
    private readonly List<(int Seat, string Card)> _moves = [];
    private readonly Func<long> _nowMs;
    private readonly MemoryLog _log = new();
    private readonly SignalRRoomChannel _channel;
    private long _actedOn = -1;

    public FailoverRoomClient(string deviceId, string name, IReadOnlyList<Uri> servers, Func<long> nowMs)
    {
        DeviceId = deviceId;
        Name = name;
        Secret = Zarn.Net.HttpRealtimeDatabase.NewDeviceSecret();
        _servers = servers;
        _nowMs = nowMs;
        // Answers and messages are handled where they arrive: this player has no main thread to wait for.
        _channel = new SignalRRoomChannel(servers, deviceId, Secret, action => action(), _log);
        _channel.RoomChanged += Remember;
        _channel.Settled += s =>
        {
            lock (_gate)
            {
                _settled.Add(s);
            }
        };
    }

    public string DeviceId { get; }

    public string Name { get; }

    public string Secret { get; }

    /// The address of the node it is connected to now.
    public Uri Server => _channel.Server;

    /// How often the channel moved to another node.
    public int Failovers => _log.Lines.Count(l => l.Contains("Room channel moved to", StringComparison.Ordinal));

    public bool Connected => _channel.State == RoomConnection.Online;

    public RoomView? Latest
    {
        get
        {
            lock (_gate)
            {
                return _views.Count == 0 ? null : _views.MaxBy(v => v.Version);
            }
        }
    }

    public IReadOnlyList<RoomView> Views
    {
        get
        {
            lock (_gate)
            {
                return [.. _views];
            }
        }
    }

    public IReadOnlyList<SettlementView> Settled
    {
        get
        {
            lock (_gate)
            {
                return [.. _settled];
            }
        }
    }

    /// The moves the server accepted from this player: the seat and the card played.
    public IReadOnlyList<(int Seat, string Card)> Moves
    {
        get
        {
            lock (_gate)
            {
                return [.. _moves];
            }
        }
    }

    /// Writes the device's record on its first node (the room channel seats players by their record), then connects.
    public async Task StartAsync()
    {
        using var http = new HttpClient { BaseAddress = _servers[0], Timeout = TimeSpan.FromSeconds(10) };
        using var put = new HttpRequestMessage(HttpMethod.Put, "db/v1/User/" + DeviceId)
        {
            Content = new StringContent($$"""{"mobileID":"{{DeviceId}}","UserName":"{{Name}}","TOTAL_Coins":1000}""", Encoding.UTF8, "application/json"),
        };
        put.Headers.TryAddWithoutValidation("X-Zarn-Device", DeviceId);
        put.Headers.TryAddWithoutValidation("X-Zarn-Device-Secret", Secret);
        using var written = await http.SendAsync(put);
        written.EnsureSuccessStatusCode();
    }

    public Task<RoomReply> CreateAsync(int seats) => AskAsync(RoomWire.CreateRoom, seats, 5);

    public Task<RoomReply> JoinAsync(string code) => AskAsync(RoomWire.JoinRoom, code, 7);

    public Task<RoomReply> StartRoomAsync() => AskAsync(RoomWire.StartRoom);

    /// Plays until the match has ended or the token fires.
    public async Task PlayAsync(CancellationToken cancellationToken)
    {
        while (!cancellationToken.IsCancellationRequested && Latest?.Phase != RoomWire.Phases.Ended)
        {
            await Task.Delay(20, CancellationToken.None);
            if (Connected && Latest is { Match: { } match, Phase: RoomWire.Phases.Playing } view)
            {
                await ActAsync(view, match);
            }
        }
    }

    public async Task<RoomView> WaitAsync(Func<RoomView, bool> until, string what, TimeSpan limit)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (clock.Elapsed < limit)
        {
            if (Latest is { } view && until(view))
            {
                return view;
            }

            await Task.Delay(20);
        }

        throw new TimeoutException($"{Name} never saw {what}; last version {Latest?.Version}, phase {Latest?.Phase}.");
    }

    private async Task ActAsync(RoomView view, MatchView match)
    {
        var seat = view.YourSeat;
        if (match.ChoosingSuit == seat && _actedOn != match.Serial)
        {
            _actedOn = match.Serial;
            var suit = match.Hand.GroupBy(c => c[^1..]).OrderByDescending(g => g.Count()).Select(g => g.Key).FirstOrDefault() ?? "H";
            await AskAsync(RoomWire.ChooseSuit, suit, match.Serial);
            return;
        }

        if (match.Hand.Count == 1 && view.Players[seat] is { Called: false })
        {
            await AskAsync(RoomWire.CallLastCard);
            return;
        }

        if (match.Turn != seat || match.TurnEndsMs == 0 || _nowMs() < match.TurnStartsMs || _actedOn == match.Serial)
        {
            return;
        }

        _actedOn = match.Serial;
        var card = match.Hand.FirstOrDefault(c => Fits(c, match));
        if (card is not null && (await AskAsync(RoomWire.Play, card, match.Serial)).Ok)
        {
            lock (_gate)
            {
                _moves.Add((seat, card));
            }

            return;
        }

        await AskAsync(RoomWire.Draw, match.Serial);
    }

    private static bool Fits(string card, MatchView match)
    {
        var cut = card.IndexOf('_', StringComparison.Ordinal);
        var rank = card[..cut];
        return rank == "11" || rank == match.Rank || card[(cut + 1)..] == match.Suit;
    }

    private Task<RoomReply> AskAsync(string method, params object?[] args)
    {
        var done = new TaskCompletionSource<RoomReply>(TaskCreationOptions.RunContinuationsAsynchronously);
        void Answer(RoomReply reply)
        {
            if (reply.Room is { } room)
            {
                Remember(room);
            }

            done.TrySetResult(reply);
        }

        switch (method)
        {
            case RoomWire.CreateRoom:
                _channel.CreateRoom((int)args[0]!, (int)args[1]!, Answer);
                break;
            case RoomWire.JoinRoom:
                _channel.JoinRoom((string)args[0]!, (int)args[1]!, Answer);
                break;
            case RoomWire.StartRoom:
                _channel.StartRoom(Answer);
                break;
            case RoomWire.ChooseSuit:
                _channel.ChooseSuit((string)args[0]!, (long)args[1]!, Answer);
                break;
            case RoomWire.CallLastCard:
                _channel.CallLastCard(Answer);
                break;
            case RoomWire.Play:
                _channel.Play((string)args[0]!, (long)args[1]!, Answer);
                break;
            default:
                _channel.Draw((long)args[0]!, Answer);
                break;
        }

        return done.Task;
    }

    private void Remember(RoomView view)
    {
        lock (_gate)
        {
            _views.Add(view);
        }
    }

    public ValueTask DisposeAsync() => _channel.DisposeAsync();
}
