using Microsoft.AspNetCore.SignalR.Client;
using Zarn.Game.Online;
using Zarn.Net;
using Zarn.Platform.Logging;

namespace Zarn.Desktop.Online;

/// The room channel over SignalR, proving the device with the same credential as its cloud record. It connects
/// at the first request, comes back by itself after a drop (and then asks for its room again), and hands every
/// answer and message to the game's main thread. Given several server addresses (nodes of one service), it
/// moves to the next one when its node stops answering, and takes its seat back there.
public sealed class SignalRRoomChannel : IRoomChannel, IAsyncDisposable, IDisposable
{
    public const string DeviceHeader = "X-Zarn-Device";
    public const string SecretHeader = "X-Zarn-Device-Secret";

    private readonly ServerNodes _nodes;
    private readonly string _deviceId;
    private readonly string _secret;
    private readonly Action<Action> _post;
    private readonly ILog _log;
    private readonly SemaphoreSlim _starting = new(1, 1);
    private volatile HubConnection _hub;
    private volatile RoomConnection _state = RoomConnection.Offline;
    private volatile bool _disposed;
    // The node the hub in hand was built for; the shared list's node in use may move on before it (an account
    // request that found the node gone), and the channel then follows at its next start.
    private int _hubIndex;

    public SignalRRoomChannel(Uri server, string deviceId, string secret, Action<Action> post, ILog log)
        : this([server], deviceId, secret, post, log)
    {
    }

    /// <param name="servers">The service's addresses, the preferred first; each is tried in turn when the one before fails.</param>
    public SignalRRoomChannel(IReadOnlyList<Uri> servers, string deviceId, string secret, Action<Action> post, ILog log)
        : this(new ServerNodes(servers.Count > 0 ? servers : throw new ArgumentException("The room channel needs at least one server address.", nameof(servers))),
            deviceId, secret, post, log)
    {
    }

    /// <param name="nodes">The service's addresses, shared with the account clients: wherever one moves, the others follow.</param>
    public SignalRRoomChannel(ServerNodes nodes, string deviceId, string secret, Action<Action> post, ILog log)
    {
        _nodes = nodes;
        _deviceId = deviceId;
        _secret = secret;
        _post = post;
        _log = log;
        _hubIndex = nodes.Index;
        _hub = Build(_hubIndex);
    }

    /// The address of the node the channel talks to (or will try first).
    public Uri Server => _nodes[Volatile.Read(ref _hubIndex)];

    public RoomConnection State => _state;

    public event Action<RoomView>? RoomChanged;

    public event Action<SettlementView>? Settled;

    public void QuickMatch(int seats, int avatar, Action<RoomReply> done) => Ask(RoomWire.QuickMatch, done, seats, avatar);

    public void CreateRoom(int seats, int avatar, Action<RoomReply> done) => Ask(RoomWire.CreateRoom, done, seats, avatar);

    public void CreateTeamRoom(int avatar, Action<RoomReply> done) => Ask(RoomWire.CreateTeamRoom, done, avatar);

    public void JoinRoom(string code, int avatar, Action<RoomReply> done) => Ask(RoomWire.JoinRoom, done, code, avatar);

    public void StartRoom(Action<RoomReply> done) => Ask(RoomWire.StartRoom, done);

    public void LeaveRoom(Action<RoomReply> done) => Ask(RoomWire.LeaveRoom, done);

    public void Resume(Action<RoomReply> done) => Ask(RoomWire.Resume, done);

    public void Play(string card, long serial, Action<RoomReply> done) => Ask(RoomWire.Play, done, card, serial);

    public void Draw(long serial, Action<RoomReply> done) => Ask(RoomWire.Draw, done, serial);

    public void ChooseSuit(string suit, long serial, Action<RoomReply> done) => Ask(RoomWire.ChooseSuit, done, suit, serial);

    public void CallLastCard(Action<RoomReply> done) => Ask(RoomWire.CallLastCard, done);

    public void Acknowledge(SettlementView settlement) =>
        _ = Task.Run(async () =>
        {
            try
            {
                await ConnectedAsync();
                await _hub.InvokeAsync(RoomWire.AcknowledgeSettlement, settlement.MatchId, settlement.Kind);
            }
            catch (Exception e) when (e is HttpRequestException or InvalidOperationException or IOException or TaskCanceledException or Microsoft.AspNetCore.SignalR.HubException)
            {
                // Not confirmed: the server sends it again at the next connection, and the wallet skips a repeat.
                _log.Info("A settlement could not be confirmed yet: " + e.Message);
            }
        });

    private void Ask(string method, Action<RoomReply> done, params object?[] args) =>
        _ = Task.Run(async () =>
        {
            RoomReply reply;
            try
            {
                await ConnectedAsync();
                reply = await _hub.InvokeCoreAsync<RoomReply>(method, args);
            }
            catch (HttpRequestException e) when (e.StatusCode == System.Net.HttpStatusCode.Forbidden)
            {
                reply = RoomReply.Refused("The server does not know this device yet: choose a user name first.");
            }
            catch (Exception e) when (e is HttpRequestException or InvalidOperationException or IOException or TaskCanceledException
                or Microsoft.AspNetCore.SignalR.HubException or System.Net.WebSockets.WebSocketException)
            {
                _log.Info("Room request " + method + " failed: " + e.Message);
                reply = RoomReply.Refused("The game server cannot be reached; check the connection and try again.");
            }

            _post(() => done(reply));
        });

    private async Task ConnectedAsync()
    {
        if (_hub.State == HubConnectionState.Connected)
        {
            return;
        }

        if (!await _starting.WaitAsync(TimeSpan.FromSeconds(15)))
        {
            // Still looking for a node after a loss: the request is answered now rather than left hanging.
            throw new InvalidOperationException("The room channel is still looking for a server.");
        }

        try
        {
            if (_hub.State == HubConnectionState.Disconnected)
            {
                _state = RoomConnection.Connecting;
                try
                {
                    await StartSomewhereAsync(_nodes.Index, rounds: 1);
                    _state = RoomConnection.Online;
                }
                catch
                {
                    _state = RoomConnection.Offline;
                    throw;
                }
            }
        }
        finally
        {
            _starting.Release();
        }

        if (_hub.State != HubConnectionState.Connected)
        {
            throw new InvalidOperationException("The room channel is " + _hub.State + ".");
        }
    }

    /// <summary>
    /// Starts a connection to the addresses in turn from <paramref name="first"/>, going round the list up to
    /// <paramref name="rounds"/> times (pausing as <see cref="KeepTrying"/> does between rounds); the last failure
    /// is thrown when none answers. Runs under <see cref="_starting"/>.
    /// </summary>
    private async Task StartSomewhereAsync(int first, int rounds)
    {
        Exception? last = null;
        var count = _nodes.Count;
        for (var attempt = 0; attempt < rounds * count && !_disposed; attempt++)
        {
            if (attempt > 0 && attempt % count == 0)
            {
                await Task.Delay(KeepTrying.Pause(attempt / count));
            }

            var index = (first + attempt) % count;
            var hub = index == Volatile.Read(ref _hubIndex) && _hub.State == HubConnectionState.Disconnected ? _hub : Build(index);
            try
            {
                using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(10));
                await hub.StartAsync(limit.Token);
            }
            catch (Exception e) when (e is HttpRequestException or IOException or OperationCanceledException or InvalidOperationException
                or System.Net.WebSockets.WebSocketException)
            {
                last = e;
                if (hub != _hub)
                {
                    await hub.DisposeAsync();
                }

                continue;
            }

            var old = _hub;
            _hub = hub;
            Volatile.Write(ref _hubIndex, index);
            _nodes.Use(index);
            if (old != hub)
            {
                _ = old.DisposeAsync().AsTask();
            }

            return;
        }

        throw last ?? new ObjectDisposedException(nameof(SignalRRoomChannel));
    }

    /// The node went away for good: the next addresses are tried (round and round, as long as the game runs),
    /// and the room is asked for again on the one that answers.
    private async Task FailOverAsync(HubConnection lost)
    {
        await _starting.WaitAsync();
        try
        {
            if (lost != _hub || _disposed)
            {
                return;
            }

            _state = RoomConnection.Reconnecting;
            _log.Info("Room channel lost " + Server + "; trying the other addresses");
            await StartSomewhereAsync((Volatile.Read(ref _hubIndex) + 1) % _nodes.Count, rounds: int.MaxValue / _nodes.Count);
            _state = RoomConnection.Online;
            _log.Info("Room channel moved to " + Server);
        }
        catch (Exception e) when (e is HttpRequestException or IOException or OperationCanceledException or InvalidOperationException
            or System.Net.WebSockets.WebSocketException or ObjectDisposedException)
        {
            _state = RoomConnection.Offline;
            return;
        }
        finally
        {
            _starting.Release();
        }

        ResumeAndShow();
    }

    private void ResumeAndShow() => Resume(reply =>
    {
        if (reply.Room is { } room)
        {
            RoomChanged?.Invoke(room);
        }
    });

    private HubConnection Build(int index)
    {
        var hub = new HubConnectionBuilder()
            .WithUrl(new Uri(_nodes[index], RoomWire.HubPath.TrimStart('/')), options =>
            {
                options.Headers[DeviceHeader] = _deviceId;
                options.Headers[SecretHeader] = _secret;
            })
            .WithAutomaticReconnect(new KeepTrying(elsewhere: _nodes.Count > 1))
            .Build();
        hub.On<RoomView>(RoomWire.RoomChanged, view => _post(() => RoomChanged?.Invoke(view)));
        hub.On<SettlementView>(RoomWire.Settled, s => _post(() => Settled?.Invoke(s)));
        hub.Reconnecting += _ =>
        {
            _state = RoomConnection.Reconnecting;
            _log.Info("Room channel dropped; reconnecting");
            return Task.CompletedTask;
        };
        hub.Reconnected += _ =>
        {
            _state = RoomConnection.Online;
            _log.Info("Room channel back");
            ResumeAndShow();
            return Task.CompletedTask;
        };
        hub.Closed += error =>
        {
            if (error is not null && _nodes.Count > 1 && !_disposed)
            {
                // Not closed by us: with other addresses to go to, the seat is worth looking for there.
                _ = Task.Run(() => FailOverAsync(hub));
            }
            else if (hub == _hub)
            {
                _state = RoomConnection.Offline;
            }

            return Task.CompletedTask;
        };
        return hub;
    }

    public async ValueTask DisposeAsync()
    {
        _disposed = true;
        await _hub.DisposeAsync();
    }

    public void Dispose() => DisposeAsync().AsTask().GetAwaiter().GetResult();

    /// Reconnects at once, then after 1, 2 and 3 seconds, then every 3 seconds for as long as the game runs: a
    /// seat is held for 60 seconds, so giving up early would cost the player the match. With other addresses to
    /// go to, it tries its own node twice only, then lets the channel move on.
    private sealed class KeepTrying(bool elsewhere) : IRetryPolicy
    {
        public static TimeSpan Pause(long retries) => TimeSpan.FromSeconds(Math.Min(retries, 3));

        public TimeSpan? NextRetryDelay(RetryContext context) =>
            elsewhere && context.PreviousRetryCount >= 2 ? null : Pause(context.PreviousRetryCount);
    }
}
