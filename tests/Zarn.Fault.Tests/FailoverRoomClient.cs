using System.Text;
using Microsoft.AspNetCore.SignalR.Client;
using Zarn.Game.Online;

namespace Zarn.Fault.Tests;

/// A player on the room channel with a list of server addresses: when its node goes away it connects to the next
/// address of the list, asks for its room back, and plays on. It plays as a player who moves the moment the turn
/// is theirs: the first card that fits, else a draw; the call at one card; the most-held suit after a jack.
public sealed class FailoverRoomClient : IAsyncDisposable
{
    private readonly object _gate = new();
    private readonly IReadOnlyList<Uri> _servers;
    private readonly List<RoomView> _views = [];
    private readonly List<SettlementView> _settled = [];
    private readonly List<(int Seat, string Card)> _moves = [];
    private readonly CancellationTokenSource _stop = new();
    private readonly Func<long> _nowMs;
    private HubConnection? _hub;
    private int _current;
    private long _actedOn = -1;

    public FailoverRoomClient(string deviceId, string name, IReadOnlyList<Uri> servers, Func<long> nowMs)
    {
        DeviceId = deviceId;
        Name = name;
        Secret = Zarn.Platform.Services.HttpRealtimeDatabase.NewDeviceSecret();
        _servers = servers;
        _nowMs = nowMs;
    }

    public string DeviceId { get; }

    public string Name { get; }

    public string Secret { get; }

    /// The address of the node it is connected to now.
    public Uri Server => _servers[_current];

    public int Failovers { get; private set; }

    public bool Connected => _hub?.State == HubConnectionState.Connected;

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
        await ConnectAsync(0);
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

    private async Task<RoomReply> AskAsync(string method, params object?[] args)
    {
        var hub = _hub;
        if (hub is null || hub.State != HubConnectionState.Connected)
        {
            return RoomReply.Refused("not connected");
        }

        try
        {
            var reply = await hub.InvokeCoreAsync<RoomReply>(method, args);
            if (reply.Room is { } room)
            {
                Remember(room);
            }

            return reply;
        }
        catch (Exception e) when (e is IOException or InvalidOperationException or TaskCanceledException or HttpRequestException or Microsoft.AspNetCore.SignalR.HubException)
        {
            // The node went away under the request: not acknowledged, so not counted as a move.
            return RoomReply.Refused("lost: " + e.Message);
        }
    }

    /// Connects to the first answering address, trying them in list order from <paramref name="first"/>.
    private async Task ConnectAsync(int first)
    {
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(60);
        for (var attempt = 0; DateTime.UtcNow < deadline && !_stop.IsCancellationRequested; attempt++)
        {
            var index = (first + attempt) % _servers.Count;
            var hub = Build(_servers[index]);
            try
            {
                using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(5));
                await hub.StartAsync(limit.Token);
            }
            catch (Exception e) when (e is HttpRequestException or IOException or OperationCanceledException or InvalidOperationException
                or System.Net.WebSockets.WebSocketException)
            {
                await hub.DisposeAsync();
                await Task.Delay(100);
                continue;
            }

            _current = index;
            _hub = hub;
            hub.Closed += error => error is null || _stop.IsCancellationRequested ? Task.CompletedTask : FailOverAsync();
            return;
        }

        throw new TimeoutException($"{Name} could reach none of {string.Join(", ", _servers)}.");
    }

    private async Task FailOverAsync()
    {
        var dead = _hub;
        _hub = null;
        if (dead is not null)
        {
            await dead.DisposeAsync();
        }

        await ConnectAsync((_current + 1) % _servers.Count);
        Failovers++;
        var resumed = await AskAsync(RoomWire.Resume);
        if (!resumed.Ok || resumed.Room is null)
        {
            throw new InvalidOperationException($"{Name} was not given the seat back: {resumed.Reason}");
        }
    }

    private HubConnection Build(Uri server)
    {
        var hub = new HubConnectionBuilder()
            .WithUrl(new Uri(server, RoomWire.HubPath.TrimStart('/')), options =>
            {
                options.Headers["X-Zarn-Device"] = DeviceId;
                options.Headers["X-Zarn-Device-Secret"] = Secret;
            })
            .Build();
        hub.On<RoomView>(RoomWire.RoomChanged, Remember);
        hub.On<SettlementView>(RoomWire.Settled, s =>
        {
            lock (_gate)
            {
                _settled.Add(s);
            }
        });
        return hub;
    }

    private void Remember(RoomView view)
    {
        lock (_gate)
        {
            _views.Add(view);
        }
    }

    public async ValueTask DisposeAsync()
    {
        await _stop.CancelAsync();
        if (_hub is { } hub)
        {
            await hub.DisposeAsync();
        }

        _stop.Dispose();
    }
}
