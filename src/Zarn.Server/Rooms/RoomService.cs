using System.Collections.Concurrent;
using System.Text.Json;
using Microsoft.AspNetCore.SignalR;
using Microsoft.Extensions.Logging;
using Zarn.Game.Online;
using Zarn.Server.Hosting;
using Zarn.Server.Storage;

namespace Zarn.Server.Rooms;

/// <summary>
/// The rooms of online play: every change to a room is read from the store, made on a copy, and written back
/// over the version it was read at, then shown to each person seated. Nothing about a room lives only in this
/// process, so any node can serve any room and a restarted server carries on where the store stands.
/// </summary>
internal sealed partial class RoomService(IZarnStore records, IRoomStore store, IHubContext<RoomHub> hub, RoomClock clock, RoomDeals deals, ILogger<RoomService> logger,
    RoomTrace? trace = null)
{
    private const int Attempts = 8;

    private static readonly JsonSerializerOptions StateJson = new() { IncludeFields = false, Converters = { new RoomTexts.Converter() } };

    // Requests on one room inside this process wait their turn instead of racing to a version conflict.
    private readonly RoomLocks _roomLocks = new();

    /// <summary>Rooms this process holds a lock for right now (for tests: none once every request is done).</summary>
    internal int RoomsLockedNow => _roomLocks.Count;

    private readonly TimeProvider time = clock.Time;

    public TimeProvider Time => time;

    public IRoomStore Store => store;

    /// <summary>What a change decided: refused with a reason, or done, with the coins it moved.</summary>
    private sealed class Change
    {
        public string? Refusal { get; set; }

        public List<SettlementRecord> Settlements { get; } = [];
    }

    /// <summary>
    /// Loads the room, brings it up to the present (work that fell due before now is done first, at its own
    /// time), applies <paramref name="change"/> and stores the result. A refused change is not stored, but
    /// catching up is: it would happen the same way at the next look anyway.
    /// </summary>
    /// <param name="kind">What the change is, for the trace (<see cref="RoomTrace"/>).</param>
    /// <param name="entered">When the request that asked for it came in; now when not given.</param>
    private async Task<RoomReply> MutateAsync(string roomId, string? viewer, Func<RoomState, DateTimeOffset, Change, bool> change, CancellationToken cancellationToken,
        string kind = "other", long entered = 0)
    {
        var marks = new RoomTrace.Marks { Entered = entered == 0 ? System.Diagnostics.Stopwatch.GetTimestamp() : entered };
        using (await _roomLocks.EnterAsync(roomId, cancellationToken))
        {
            marks.Locked = System.Diagnostics.Stopwatch.GetTimestamp();
            for (var attempt = 0; attempt < Attempts; attempt++)
            {
                var record = await store.ReadRoomAsync(roomId, cancellationToken);
                marks.Read = System.Diagnostics.Stopwatch.GetTimestamp();
                if (record is null)
                {
                    return RoomReply.Refused(NoSuchRoom);
                }

                var state = Deserialize(record.StateUtf8);
                var now = time.GetUtcNow();
                var result = new Change();
                if (state.RemoveAt <= now)
                {
                    // Over and kept long enough: the room goes; its settlements stay with the store.
                    if (await store.TryDeleteRoomAsync(roomId, record.Version, cancellationToken))
                    {
                        logger.RoomRemoved(roomId);
                        return RoomReply.Refused(NoSuchRoom);
                    }

                    continue;
                }

                var caughtUp = CatchUp(state, now, result);
                var changed = change(state, now, result);
                if (result.Refusal is not null && !caughtUp)
                {
                    return RoomReply.Refused(result.Refusal);
                }

                if (!changed && !caughtUp)
                {
                    return new RoomReply(true, null, viewer is null ? null : RoomViews.For(state, viewer, now));
                }

                state.Version = record.Version + 1;
                state.ChangedAt = now;
                if (state.Phase == RoomWire.Phases.Ended)
                {
                    state.EndedAt ??= now;
                }

                marks.Applied = System.Diagnostics.Stopwatch.GetTimestamp();
                if (await store.TryReplaceRoomAsync(ToRecord(state), record.Version, result.Settlements, cancellationToken))
                {
                    marks.Committed = System.Diagnostics.Stopwatch.GetTimestamp();
                    var shown = await BroadcastAsync(state, now, result.Settlements, viewer);
                    if (trace is not null)
                    {
                        marks.Sent = System.Diagnostics.Stopwatch.GetTimestamp();
                        trace.Changed(roomId, state.Version, kind, marks);
                    }

                    if (result.Refusal is not null)
                    {
                        return RoomReply.Refused(result.Refusal);
                    }

                    return new RoomReply(true, null, viewer is null ? null : shown ?? RoomViews.For(state, viewer, now));
                }
            }

            return RoomReply.Refused("The table is busy; please try again.");
        }
    }

    private const string NoSuchRoom = "That table no longer exists.";

    /// <summary>Does the room's own work that fell due up to <paramref name="now"/>; true when anything changed.</summary>
    private bool CatchUp(RoomState state, DateTimeOffset now, Change result)
    {
        var changed = false;
        for (var guard = 0; guard < 10_000 && state.Phase != RoomWire.Phases.Ended && state.NextDue() is { } due && due <= now; guard++)
        {
            RunDue(state, due, result);
            changed = true;
        }

        return changed;
    }

    /// <summary>Works the room's earliest due item at its own time <paramref name="at"/>.</summary>
    private void RunDue(RoomState state, DateTimeOffset at, Change result)
    {
        if (state.Phase == RoomWire.Phases.Lobby)
        {
            if (state.StartsAt is { } start && start <= at)
            {
                StartMatch(state, start, result);
            }
            else if (state.StartsAt is null && state.ChangedAt + RoomTimings.IdleLobbyLimit <= at)
            {
                // Nobody came or started for an hour: the room closes, its people are free for another.
                logger.IdleLobbyClosed(state.RoomId);
                state.Phase = RoomWire.Phases.Ended;
                state.EndedAt = at;
            }

            return;
        }

        for (var seat = 0; seat < state.Players.Count; seat++)
        {
            if (state.Players[seat] is { Computer: false, AwaySince: { } away } person && away + RoomTimings.ReconnectGrace <= at)
            {
                logger.SeatTakenByComputer(state.RoomId, seat);
                HandToComputer(state, seat, person, at);
                return;
            }
        }

        state.Match?.RunDue(state, at, result.Settlements);
        if (state.Match is { Winner: >= 0 })
        {
            state.Phase = RoomWire.Phases.Ended;
        }
    }

    /// <summary>Shows the stored change to each person seated; returns the view sent to <paramref name="viewer"/>, if seated.</summary>
    private async Task<RoomView?> BroadcastAsync(RoomState state, DateTimeOffset now, IReadOnlyList<SettlementRecord> settlements, string? viewer)
    {
        var sends = new List<Task>(state.Players.Count + settlements.Count);
        var shared = new RoomViews.Shared(state);
        RoomView? shown = null;
        foreach (var seat in state.Players)
        {
            if (seat is { Computer: false, DeviceId: { } device })
            {
                var view = RoomViews.For(state, device, now, shared);
                if (device == viewer)
                {
                    shown = view;
                }

                sends.Add(hub.Clients.User(device).SendAsync(RoomWire.RoomChanged, view));
            }
        }

        foreach (var settlement in settlements)
        {
            sends.Add(hub.Clients.User(settlement.DeviceId).SendAsync(RoomWire.Settled,
                new SettlementView(settlement.MatchId, settlement.Kind, settlement.Amount)));
        }

        try
        {
            await Task.WhenAll(sends);
        }
        catch (Exception e) when (e is IOException or InvalidOperationException or OperationCanceledException)
        {
            // A client that went away misses this view; it gets the whole room again when it comes back.
            logger.ViewNotSent(state.RoomId, e.Message);
        }

        return shown;
    }

    private static RoomRecord ToRecord(RoomState state) => new(
        state.RoomId,
        state.Phase == RoomWire.Phases.Lobby ? state.Code : null,
        state.Kind,
        state.Seats,
        state.Phase,
        state.OpenSeats,
        state.Version,
        state.NextDue(),
        state.Members(),
        Serialize(state));

    internal static byte[] Serialize(RoomState state) => JsonSerializer.SerializeToUtf8Bytes(state, StateJson);

    internal static RoomState Deserialize(ReadOnlySpan<byte> json) =>
        JsonSerializer.Deserialize<RoomState>(json, StateJson) ?? throw new InvalidDataException("A room's state could not be read.");
}
