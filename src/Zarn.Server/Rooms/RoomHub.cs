/*
 * Takes the clients' SignalR calls and hands each to RoomService with the caller's device id.
 * SignalR makes a new hub object for each call, so lasting state cannot live in fields here.
 */
using Microsoft.AspNetCore.SignalR;
using Zarn.Game.Online;

namespace Zarn.Server.Rooms;

/// <summary>
/// The room channel. Every caller got here through <see cref="RoomAuthentication"/>, so its user id is a
/// device that proved its secret; the hub only passes requests on to the rooms.
/// </summary>
internal sealed class RoomHub(RoomService rooms) : Hub
{
    /// <summary>
    /// The message of a HubException is sent to the client, unlike that of other exceptions by
    /// default.
    /// </summary>
    private string Device => Context.UserIdentifier ?? throw new HubException("Not signed in.");

    public Task<RoomReply> QuickMatch(int seats, int avatar) => rooms.QuickMatchAsync(Device, seats, avatar, Context.ConnectionAborted);

    public Task<RoomReply> CreateRoom(int seats, int avatar) => rooms.CreateRoomAsync(Device, seats, avatar, Context.ConnectionAborted);

    /// <summary>
    /// A team room has four seats, two for each team, so the client has no seat count to choose.
    /// </summary>
    public Task<RoomReply> CreateTeamRoom(int avatar) => rooms.CreateRoomAsync(Device, 4, avatar, Context.ConnectionAborted, RoomWire.Kinds.Team);

    public Task<RoomReply> JoinRoom(string code, int avatar) => rooms.JoinRoomAsync(Device, code, avatar, Context.ConnectionAborted);

    public Task<RoomReply> StartRoom() => rooms.StartRoomAsync(Device, Context.ConnectionAborted);

    public Task<RoomReply> LeaveRoom() => rooms.LeaveRoomAsync(Device, Context.ConnectionAborted);

    public Task<RoomReply> Resume() => rooms.ResumeAsync(Device, Context.ConnectionAborted, Context.ConnectionId);

    /// <summary>
    /// The serial names the position the move was chosen on. A client can send null despite the
    /// parameter's type, hence the fallback.
    /// </summary>
    public Task<RoomReply> Play(string card, long serial) => rooms.PlayAsync(Device, card ?? "", serial, Context.ConnectionAborted);

    public Task<RoomReply> Draw(long serial) => rooms.DrawAsync(Device, serial, Context.ConnectionAborted);

    public Task<RoomReply> ChooseSuit(string suit, long serial) => rooms.ChooseSuitAsync(Device, suit ?? "", serial, Context.ConnectionAborted);

    /// <summary>
    /// Takes no serial, so the call is not tied to one position as a card move is.
    /// </summary>
    public Task<RoomReply> CallLastCard() => rooms.CallLastCardAsync(Device, Context.ConnectionAborted);

    public Task AcknowledgeSettlement(string matchId, string kind) => rooms.AcknowledgeSettlementAsync(Device, matchId, kind, Context.ConnectionAborted);

    public override Task OnConnectedAsync() => rooms.ConnectedAsync(Device, CancellationToken.None, Context.ConnectionId);

    /// <summary>
    /// The connection's own token is already cancelled by now and would stop this work before it
    /// was done, so none is passed.
    /// </summary>
    public override Task OnDisconnectedAsync(Exception? exception) => rooms.DisconnectedAsync(Device, CancellationToken.None, Context.ConnectionId);
}
