using Zarn.Game.Online;

namespace Zarn.Server.Rooms;

/// <summary>The room as one person may see it: their own hand in full, the other hands as counts only.</summary>
internal static class RoomViews
{
    public static RoomView For(RoomState state, string deviceId, DateTimeOffset now)
    {
        var yours = state.Players.FindIndex(p => p?.DeviceId == deviceId);
        var players = new SeatView?[state.Seats];
        for (var seat = 0; seat < state.Seats; seat++)
        {
            if (state.Players[seat] is not { } p)
            {
                continue;
            }

            var presence = p.Left ? RoomWire.Presence.Left
                : p.Computer ? RoomWire.Presence.Computer
                : p.AwaySince is not null ? RoomWire.Presence.Reconnecting
                : RoomWire.Presence.Here;
            players[seat] = new SeatView(seat, p.Name, p.Avatar, p.Computer, presence,
                state.Match?.CardCount(seat) ?? 0, state.Match?.HasCalled(seat) ?? false);
        }

        return new RoomView(
            state.RoomId,
            state.Kind,
            state.Code,
            state.Seats,
            state.Phase,
            yours,
            state.HostDevice == deviceId,
            players,
            state.StartsAt?.ToUnixTimeMilliseconds() ?? 0,
            now.ToUnixTimeMilliseconds(),
            state.Version,
            state.Match?.View(state, yours));
    }

    /// <summary>How far back a view's events reach: enough to show the last changes, small enough to send often.</summary>
    public const int RecentVersions = 6;

    /// <summary>The events a seat may see, with cards drawn into other hands left unnamed (and other seats' deals left out).</summary>
    public static IReadOnlyList<MatchEventView> Events(RoomState state, int seat) =>
        state.Events.Where(e => e.Version > state.Version - RecentVersions && (e.Kind != OnlineMatch.EventKinds.DealtCard || e.Seat == seat)).Select(e => new MatchEventView(
            e.Version, e.Kind, e.Seat, e.Private && e.Seat != seat ? null : e.Card, e.Count, e.At.ToUnixTimeMilliseconds())).ToList();
}
