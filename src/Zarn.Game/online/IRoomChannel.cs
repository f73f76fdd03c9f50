namespace Zarn.Game.Online;

/// Where the connection to the room service stands, as the player is shown it.
public enum RoomConnection
{
    /// Not connected and not trying (no server, or before the first request).
    Offline,

    Connecting,

    Online,

    /// The connection dropped; the channel is trying to get it back.
    Reconnecting,
}

/// The room service as the game sees it. The host fills it with a real connection; tests with a scripted one.
/// Every answer and every message is delivered on the main thread.
public interface IRoomChannel
{
    RoomConnection State { get; }

    /// A new view of the room the player is seated in.
    event Action<RoomView>? RoomChanged;

    /// Coins a match moved for this device, to be applied once (and confirmed with <see cref="Acknowledge"/>).
    event Action<SettlementView>? Settled;

    void QuickMatch(int seats, int avatar, Action<RoomReply> done);

    void CreateRoom(int seats, int avatar, Action<RoomReply> done);

    /// Opens a private 2 VS 2 room of four: the first friend to join by its code is the partner, opposite.
    void CreateTeamRoom(int avatar, Action<RoomReply> done);

    void JoinRoom(string code, int avatar, Action<RoomReply> done);

    void StartRoom(Action<RoomReply> done);

    void LeaveRoom(Action<RoomReply> done);

    /// The room the player sits in now, if any, as after a return.
    void Resume(Action<RoomReply> done);

    void Play(string card, long serial, Action<RoomReply> done);

    void Draw(long serial, Action<RoomReply> done);

    void ChooseSuit(string suit, long serial, Action<RoomReply> done);

    void CallLastCard(Action<RoomReply> done);

    void Acknowledge(SettlementView settlement);
}
