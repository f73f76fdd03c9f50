using Zarn.Game.Online;

namespace Zarn.Desktop.Backend;

/// The room service while the game server is still starting: calls made meanwhile are handed on once it is up,
/// or refused with a reason when none could be started; its views and settlements are passed on as they come.
public sealed partial class PendingBackend : IRoomChannel
{
    public const string NoServer = "The game server could not be started.";

    public RoomConnection State => _backend?.Rooms?.State ?? (ServerSettled ? RoomConnection.Offline : RoomConnection.Connecting);

    public event Action<RoomView>? RoomChanged;

    public event Action<SettlementView>? Settled;

    public void QuickMatch(int seats, int avatar, Action<RoomReply> done) => Room(r => r.QuickMatch(seats, avatar, done), done);

    public void CreateRoom(int seats, int avatar, Action<RoomReply> done) => Room(r => r.CreateRoom(seats, avatar, done), done);

    public void CreateTeamRoom(int avatar, Action<RoomReply> done) => Room(r => r.CreateTeamRoom(avatar, done), done);

    public void JoinRoom(string code, int avatar, Action<RoomReply> done) => Room(r => r.JoinRoom(code, avatar, done), done);

    public void StartRoom(Action<RoomReply> done) => Room(r => r.StartRoom(done), done);

    public void LeaveRoom(Action<RoomReply> done) => Room(r => r.LeaveRoom(done), done);

    public void Resume(Action<RoomReply> done) => Room(r => r.Resume(done), done);

    public void Play(string card, long serial, Action<RoomReply> done) => Room(r => r.Play(card, serial, done), done);

    public void Draw(long serial, Action<RoomReply> done) => Room(r => r.Draw(serial, done), done);

    public void ChooseSuit(string suit, long serial, Action<RoomReply> done) => Room(r => r.ChooseSuit(suit, serial, done), done);

    public void CallLastCard(Action<RoomReply> done) => Room(r => r.CallLastCard(done), done);

    /// A settlement can only have come from a server that is up.
    public void Acknowledge(SettlementView settlement) => _backend?.Rooms?.Acknowledge(settlement);

    private void Room(Action<IRoomChannel> call, Action<RoomReply> done)
    {
        void Run()
        {
            if (_backend?.Rooms is { } rooms)
            {
                call(rooms);
            }
            else
            {
                done(RoomReply.Refused(NoServer));
            }
        }

        if (_waiting is null)
        {
            Run();
        }
        else
        {
            _waiting.Add(Run);
        }
    }
}
