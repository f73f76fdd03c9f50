using System.Text.Json;
using Microsoft.AspNetCore.SignalR.Client;
using Zarn.Game.Online;

namespace Zarn.Server.Tests.Rooms;

/// A device at the room channel over a real SignalR connection, keeping every view and settlement it is sent.
public sealed class RoomClient : IAsyncDisposable
{
    private readonly object _gate = new();
    private readonly List<RoomView> _views = [];
    private readonly List<SettlementView> _settled = [];
    private TaskCompletionSource _changed = NewSignal();

    private RoomClient(Device device, string name, HubConnection connection)
    {
        Device = device;
        Name = name;
        Connection = connection;
    }

    public Device Device { get; }

    public string Name { get; }

    public HubConnection Connection { get; private set; }

    public RoomView? Latest
    {
        get
        {
            lock (_gate)
            {
                return _views.Count > 0 ? _views[^1] : null;
            }
        }
    }

    public IReadOnlyList<RoomView> Views
    {
        get
        {
            lock (_gate)
            {
                return _views.ToList();
            }
        }
    }

    public IReadOnlyList<SettlementView> Settled
    {
        get
        {
            lock (_gate)
            {
                return _settled.ToList();
            }
        }
    }

    public int Seat => Latest?.YourSeat ?? -1;

    /// Writes the device's record (its name and coins), then connects.
    public static async Task<RoomClient> ConnectAsync(TestServer server, string id, string name, int coins = 1000)
    {
        var device = Device.New(id);
        var (status, _) = await server.SendAsync(server.DeviceRequest(HttpMethod.Put, "User/" + device.Id, device, device.Record(name, coins)));
        Assert.Equal(200, status);
        var client = new RoomClient(device, name, Build(server, device));
        await client.StartAsync();
        return client;
    }

    public static HubConnection Build(TestServer server, Device device, string? secret = null) =>
        new HubConnectionBuilder()
            .WithUrl(new Uri(server.Handle.BaseAddress, RoomWire.HubPath.TrimStart('/')), options =>
            {
                options.Headers["X-Zarn-Device"] = device.Id;
                options.Headers["X-Zarn-Device-Secret"] = secret ?? device.Secret;
            })
            .Build();

    /// Drops the connection (as a lost network would) and, when asked, comes back on a new one.
    public async Task DropAsync() => await Connection.DisposeAsync();

    public async Task ReconnectAsync(TestServer server)
    {
        await Connection.DisposeAsync();
        Connection = Build(server, Device);
        await StartAsync();
    }

    public Task<RoomReply> QuickMatchAsync(int seats, int avatar = 3) => Connection.InvokeAsync<RoomReply>(RoomWire.QuickMatch, seats, avatar);

    public Task<RoomReply> CreateAsync(int seats, int avatar = 5) => Connection.InvokeAsync<RoomReply>(RoomWire.CreateRoom, seats, avatar);

    public Task<RoomReply> CreateTeamAsync(int avatar = 4) => Connection.InvokeAsync<RoomReply>(RoomWire.CreateTeamRoom, avatar);

    public Task<RoomReply> JoinAsync(string code, int avatar = 7) => Connection.InvokeAsync<RoomReply>(RoomWire.JoinRoom, code, avatar);

    public Task<RoomReply> StartRoomAsync() => Connection.InvokeAsync<RoomReply>(RoomWire.StartRoom);

    public Task<RoomReply> LeaveAsync() => Connection.InvokeAsync<RoomReply>(RoomWire.LeaveRoom);

    public Task<RoomReply> ResumeAsync() => Connection.InvokeAsync<RoomReply>(RoomWire.Resume);

    public Task<RoomReply> PlayAsync(string card, long serial) => Connection.InvokeAsync<RoomReply>(RoomWire.Play, card, serial);

    public Task<RoomReply> DrawAsync(long serial) => Connection.InvokeAsync<RoomReply>(RoomWire.Draw, serial);

    public Task<RoomReply> ChooseSuitAsync(string suit, long serial) => Connection.InvokeAsync<RoomReply>(RoomWire.ChooseSuit, suit, serial);

    public Task<RoomReply> CallLastCardAsync() => Connection.InvokeAsync<RoomReply>(RoomWire.CallLastCard);

    public Task AcknowledgeAsync(SettlementView s) => Connection.InvokeAsync(RoomWire.AcknowledgeSettlement, s.MatchId, s.Kind);

    /// The first view (the latest one first) that satisfies the test; fails after a few seconds of real time.
    public async Task<RoomView> WaitAsync(Func<RoomView, bool> until, string what)
    {
        var limit = DateTime.UtcNow + TimeSpan.FromSeconds(10);
        while (true)
        {
            Task changed;
            lock (_gate)
            {
                if (_views.Count > 0 && until(_views[^1]))
                {
                    return _views[^1];
                }

                changed = _changed.Task;
            }

            var left = limit - DateTime.UtcNow;
            if (left <= TimeSpan.Zero || await Task.WhenAny(changed, Task.Delay(left)) != changed)
            {
                throw new TimeoutException($"{Name} never saw {what}; last view: {JsonSerializer.Serialize(Latest)}");
            }
        }
    }

    public Task<RoomView> WaitVersionAsync(long version) => WaitAsync(v => v.Version >= version, "version " + version);

    public async Task<SettlementView> WaitSettledAsync(string kind)
    {
        var limit = DateTime.UtcNow + TimeSpan.FromSeconds(10);
        while (true)
        {
            Task changed;
            lock (_gate)
            {
                if (_settled.FirstOrDefault(s => s.Kind == kind) is { } found)
                {
                    return found;
                }

                changed = _changed.Task;
            }

            var left = limit - DateTime.UtcNow;
            if (left <= TimeSpan.Zero || await Task.WhenAny(changed, Task.Delay(left)) != changed)
            {
                throw new TimeoutException($"{Name} never got the settlement {kind}");
            }
        }
    }

    private async Task StartAsync()
    {
        // Views sent by different nodes may overtake each other on the way; an older one than the newest seen is stale.
        Connection.On<RoomView>(RoomWire.RoomChanged, view => Signal(() =>
        {
            if (_views.Count == 0 || view.RoomId != _views[^1].RoomId || view.Version >= _views[^1].Version)
            {
                _views.Add(view);
            }
        }));
        Connection.On<SettlementView>(RoomWire.Settled, s => Signal(() => _settled.Add(s)));
        await Connection.StartAsync();
    }

    private void Signal(Action change)
    {
        TaskCompletionSource done;
        lock (_gate)
        {
            change();
            done = _changed;
            _changed = NewSignal();
        }

        done.TrySetResult();
    }

    private static TaskCompletionSource NewSignal() => new(TaskCreationOptions.RunContinuationsAsynchronously);

    public ValueTask DisposeAsync() => Connection.DisposeAsync();
}
