using Microsoft.AspNetCore.SignalR.Client;
using Zarn.Game.Online;
using Zarn.Platform.Logging;

namespace Zarn.Desktop.Online;

/// The room channel over SignalR, proving the device with the same credential as its cloud record. It connects
/// at the first request, comes back by itself after a drop (and then asks for its room again), and hands every
/// answer and message to the game's main thread.
public sealed class SignalRRoomChannel : IRoomChannel, IAsyncDisposable, IDisposable
{
    public const string DeviceHeader = "X-Zarn-Device";
    public const string SecretHeader = "X-Zarn-Device-Secret";

    private readonly HubConnection _hub;
    private readonly Action<Action> _post;
    private readonly ILog _log;
    private readonly SemaphoreSlim _starting = new(1, 1);
    private volatile RoomConnection _state = RoomConnection.Offline;

    public SignalRRoomChannel(Uri server, string deviceId, string secret, Action<Action> post, ILog log)
    {
        _post = post;
        _log = log;
        _hub = new HubConnectionBuilder()
            .WithUrl(new Uri(server, RoomWire.HubPath.TrimStart('/')), options =>
            {
                options.Headers[DeviceHeader] = deviceId;
                options.Headers[SecretHeader] = secret;
            })
            .WithAutomaticReconnect(new KeepTrying())
            .Build();
        _hub.On<RoomView>(RoomWire.RoomChanged, view => _post(() => RoomChanged?.Invoke(view)));
        _hub.On<SettlementView>(RoomWire.Settled, s => _post(() => Settled?.Invoke(s)));
        _hub.Reconnecting += _ =>
        {
            _state = RoomConnection.Reconnecting;
            _log.Info("Room channel dropped; reconnecting");
            return Task.CompletedTask;
        };
        _hub.Reconnected += _ =>
        {
            _state = RoomConnection.Online;
            _log.Info("Room channel back");
            Resume(reply =>
            {
                if (reply.Room is { } room)
                {
                    RoomChanged?.Invoke(room);
                }
            });
            return Task.CompletedTask;
        };
        _hub.Closed += _ =>
        {
            _state = RoomConnection.Offline;
            return Task.CompletedTask;
        };
    }

    public RoomConnection State => _state;

    public event Action<RoomView>? RoomChanged;

    public event Action<SettlementView>? Settled;

    public void QuickMatch(int seats, int avatar, Action<RoomReply> done) => Ask(RoomWire.QuickMatch, done, seats, avatar);

    public void CreateRoom(int seats, int avatar, Action<RoomReply> done) => Ask(RoomWire.CreateRoom, done, seats, avatar);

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

        await _starting.WaitAsync();
        try
        {
            if (_hub.State == HubConnectionState.Disconnected)
            {
                _state = RoomConnection.Connecting;
                try
                {
                    using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(10));
                    await _hub.StartAsync(limit.Token);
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

    public ValueTask DisposeAsync() => _hub.DisposeAsync();

    public void Dispose() => _hub.DisposeAsync().AsTask().GetAwaiter().GetResult();

    /// Reconnects at once, then after 1, 2 and 3 seconds, then every 3 seconds for as long as the game runs: a
    /// seat is held for 60 seconds, so giving up early would cost the player the match.
    private sealed class KeepTrying : IRetryPolicy
    {
        public TimeSpan? NextRetryDelay(RetryContext context) =>
            TimeSpan.FromSeconds(Math.Min(context.PreviousRetryCount, 3));
    }
}
