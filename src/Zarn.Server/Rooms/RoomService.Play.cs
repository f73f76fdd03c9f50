/*
 * Carries a seated person's moves, presence and settlement receipts. Each move goes through
 * MoveAsync, which finds the device's room, checks phase and serial inside MutateAsync and lets
 * the match judge the move. Presence has two parts: a connection count for this process, and
 * AwaySince and Connection in the stored room, which other nodes see too. A drop during a match
 * sets AwaySince, and RunDue gives the seat to a computer if the person is not back within the
 * grace time.
 */
using Microsoft.AspNetCore.SignalR;
using Zarn.Game.Online;

namespace Zarn.Server.Rooms;

/// <summary>The moves of a seated person, coming back after a drop, and the coins the wallet confirms.</summary>
internal sealed partial class RoomService
{
    // Connections of each device on this node: a device is away only when its last one has gone.
    private readonly System.Collections.Concurrent.ConcurrentDictionary<string, int> _connections = new();

    /// <param name="connectionId">The connection asking, remembered as the person's latest.</param>
    public async Task<RoomReply> ResumeAsync(string deviceId, CancellationToken cancellationToken, string? connectionId = null)
    {
        if (await store.FindRoomOfDeviceAsync(deviceId, cancellationToken) is not { } roomId)
        {
            return new RoomReply(true, null, null);
        }

        // The device is passed as viewer, so the caller gets the current table even when
        // MarkPresent changed nothing and nothing is stored.
        return await MutateAsync(roomId, deviceId, (state, _, _) => MarkPresent(state, deviceId, connectionId), cancellationToken);
    }

    public async Task ConnectedAsync(string deviceId, CancellationToken cancellationToken, string? connectionId = null)
    {
        _connections.AddOrUpdate(deviceId, 1, (_, n) => n + 1);
        await ResumeAsync(deviceId, cancellationToken, connectionId);
        // BroadcastAsync may have sent these while the client was away, so whatever the store
        // still holds as pending is sent here. A client can therefore see one settlement twice;
        // match id and kind tell which it is.
        foreach (var settlement in await store.PendingSettlementsAsync(deviceId, cancellationToken))
        {
            await hub.Clients.User(deviceId).SendAsync(RoomWire.Settled,
                new SettlementView(settlement.MatchId, settlement.Kind, settlement.Amount), cancellationToken);
        }
    }

    /// <param name="connectionId">The connection that went; when the person has come back on another since, nothing changes.</param>
    public async Task DisconnectedAsync(string deviceId, CancellationToken cancellationToken, string? connectionId = null)
    {
        // With two connections open the count drops to 1 and the device still counts as present;
        // only reaching 0 goes on. An unknown device is entered at 0, and the count does not go
        // below that.
        if (_connections.AddOrUpdate(deviceId, 0, (_, n) => Math.Max(0, n - 1)) > 0)
        {
            return;
        }

        // Removes the entry only if it still reads 0, so a connection counted in the meantime is
        // kept.
        _connections.TryRemove(new KeyValuePair<string, int>(deviceId, 0));
        if (await store.FindRoomOfDeviceAsync(deviceId, cancellationToken) is not { } roomId)
        {
            return;
        }

        await MutateAsync(roomId, null, (state, now, _) =>
        {
            var seat = state.SeatOf(deviceId);
            // An AwaySince already set is kept, so a second drop does not restart the grace time.
            // The stored connection also shows a return through another node, which this process's
            // count cannot.
            if (seat < 0 || state.Players[seat]!.AwaySince is not null
                || (state.Players[seat]!.Connection is { } latest && latest != connectionId))
            {
                return false;
            }

            if (state.Phase == RoomWire.Phases.Lobby)
            {
                // Nobody waits for a player who dropped before the match: the seat is free for somebody else.
                state.Players[seat] = null;
                if (state.HostDevice == deviceId)
                {
                    state.HostDevice = state.Players.FirstOrDefault(p => p is { Computer: false })?.DeviceId;
                }

                if (state.PeopleSeated == 0)
                {
                    state.Phase = RoomWire.Phases.Ended;
                    state.StartsAt = null;
                }

                return true;
            }

            state.Players[seat]!.AwaySince = now;
            return true;
        }, cancellationToken);
    }

    /// <summary>
    /// The match answers a move with null when it is accepted, or with the reason for refusing it;
    /// the other moves work the same way.
    /// </summary>
    public Task<RoomReply> PlayAsync(string deviceId, string card, long serial, CancellationToken cancellationToken) =>
        MoveAsync(deviceId, serial, (match, state, seat, now) => match.PlayCard(state, seat, card, now), cancellationToken);

    public Task<RoomReply> DrawAsync(string deviceId, long serial, CancellationToken cancellationToken) =>
        MoveAsync(deviceId, serial, (match, state, seat, now) => match.DrawCard(state, seat, now), cancellationToken);

    public Task<RoomReply> ChooseSuitAsync(string deviceId, string suit, long serial, CancellationToken cancellationToken) =>
        MoveAsync(deviceId, serial, (match, state, seat, now) => match.ChooseSuit(state, seat, suit, now), cancellationToken);

    /// <summary>The last-card call may come at any moment of the match, so it carries no serial.</summary>
    public Task<RoomReply> CallLastCardAsync(string deviceId, CancellationToken cancellationToken) =>
        MoveAsync(deviceId, null, (match, state, seat, now) => match.CallLast(state, seat, now), cancellationToken);

    /// <summary>
    /// Needs no room lock, because settlements are stored apart from the room and remain after it
    /// is deleted.
    /// </summary>
    public Task AcknowledgeSettlementAsync(string deviceId, string matchId, string kind, CancellationToken cancellationToken) =>
        store.AcknowledgeSettlementAsync(deviceId, matchId ?? "", kind ?? "", cancellationToken);

    private async Task<RoomReply> MoveAsync(string deviceId, long? serial, Func<OnlineMatch, RoomState, int, DateTimeOffset, string?> move, CancellationToken cancellationToken)
    {
        // Taken before the room is looked up, so the trace's time for a move includes that search
        // and the wait for the lock.
        var entered = System.Diagnostics.Stopwatch.GetTimestamp();
        if (await store.FindRoomOfDeviceAsync(deviceId, cancellationToken) is not { } roomId)
        {
            return RoomReply.Refused(NotSeated);
        }

        return await MutateAsync(roomId, deviceId, (state, now, change) =>
        {
            var seat = state.SeatOf(deviceId);
            if (seat < 0 || state.Phase != RoomWire.Phases.Playing || state.Match is not { } match)
            {
                change.Refusal = state.Phase == RoomWire.Phases.Lobby ? "The match has not started yet." : "The match is over.";
                return false;
            }

            // A move chosen at serial 7 is refused once the match stands at 8, so a double tap or
            // a late request cannot act on a later position. A null serial skips the check.
            if (serial is { } asked && asked != match.Serial)
            {
                change.Refusal = "That move was already made, or the table has moved on since it was chosen.";
                return false;
            }

            MarkPresent(state, deviceId);
            change.Refusal = move(match, state, seat, now);
            // A refused move must leave the state as it found it: when CatchUp changed something
            // first, MutateAsync stores this same state despite the refusal.
            if (change.Refusal is not null)
            {
                return false;
            }

            // Settlements are added to the change, so the store receives them in the same write as
            // the final move. Winner is negative until somebody has won.
            match.SettleIfEnded(state, change.Settlements);
            if (match.Winner >= 0)
            {
                state.Phase = RoomWire.Phases.Ended;
            }

            return true;
        }, cancellationToken, "move", entered);
    }

    /// <summary>Brings a room up to the present: its due work is done and shown.</summary>
    public async Task TouchAsync(string roomId, CancellationToken cancellationToken) =>
        await MutateAsync(roomId, null, (_, _, _) => false, cancellationToken, "due");

    private static bool MarkPresent(RoomState state, string deviceId, string? connectionId = null)
    {
        var seat = state.SeatOf(deviceId);
        if (seat < 0)
        {
            return false;
        }

        var person = state.Players[seat]!;
        // Tells whether there is anything to store: a person who was not away and resumes on the
        // same connection gives false, which spares a write and a broadcast. Moves pass no
        // connection id, and the known one is then kept.
        var changed = person.AwaySince is not null || (connectionId is not null && person.Connection != connectionId);
        person.AwaySince = null;
        person.Connection = connectionId ?? person.Connection;
        return changed;
    }
}
