using Zarn.Game.Online;

namespace Zarn.Game.Tests.Online;

/// A room channel the test answers by hand: every request is recorded with its arguments and its callback.
public sealed class ScriptedRoomChannel : IRoomChannel
{
    public sealed record Request(string Method, object?[] Args, Action<RoomReply> Done);

    public List<Request> Requests { get; } = [];

    public List<SettlementView> Acknowledged { get; } = [];

    public RoomConnection State { get; set; } = RoomConnection.Online;

    public event Action<RoomView>? RoomChanged;

    public event Action<SettlementView>? Settled;

    public Request Last(string method) => Requests.Last(r => r.Method == method);

    public void Push(RoomView view) => RoomChanged?.Invoke(view);

    public void Settle(SettlementView settlement) => Settled?.Invoke(settlement);

    public void QuickMatch(int seats, int avatar, Action<RoomReply> done) => Requests.Add(new(RoomWire.QuickMatch, [seats, avatar], done));

    public void CreateRoom(int seats, int avatar, Action<RoomReply> done) => Requests.Add(new(RoomWire.CreateRoom, [seats, avatar], done));

    public void CreateTeamRoom(int avatar, Action<RoomReply> done) => Requests.Add(new(RoomWire.CreateTeamRoom, [avatar], done));

    public void JoinRoom(string code, int avatar, Action<RoomReply> done) => Requests.Add(new(RoomWire.JoinRoom, [code, avatar], done));

    public void StartRoom(Action<RoomReply> done) => Requests.Add(new(RoomWire.StartRoom, [], done));

    public void LeaveRoom(Action<RoomReply> done) => Requests.Add(new(RoomWire.LeaveRoom, [], done));

    public void Resume(Action<RoomReply> done) => Requests.Add(new(RoomWire.Resume, [], done));

    public void Play(string card, long serial, Action<RoomReply> done) => Requests.Add(new(RoomWire.Play, [card, serial], done));

    public void Draw(long serial, Action<RoomReply> done) => Requests.Add(new(RoomWire.Draw, [serial], done));

    public void ChooseSuit(string suit, long serial, Action<RoomReply> done) => Requests.Add(new(RoomWire.ChooseSuit, [suit, serial], done));

    public void CallLastCard(Action<RoomReply> done) => Requests.Add(new(RoomWire.CallLastCard, [], done));

    public void Acknowledge(SettlementView settlement) => Acknowledged.Add(settlement);
}
