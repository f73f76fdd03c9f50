using Zarn.Game.Online;

namespace Zarn.Server.Rooms;

/// <summary>The room as one person may see it: their own hand in full, the other hands as counts only.</summary>
internal static class RoomViews
{
    public static RoomView For(RoomState state, string deviceId, DateTimeOffset now) => For(state, deviceId, now, new Shared(state));

    /// <summary>
    /// The view of one person, built from <paramref name="shared"/>: what every seat sees alike (the seats, the
    /// discard pile, the events) is built once per change and the same objects go into each seat's view.
    /// </summary>
    public static RoomView For(RoomState state, string deviceId, DateTimeOffset now, Shared shared)
    {
        var yours = state.Players.FindIndex(p => p?.DeviceId == deviceId);
        return new RoomView(
            state.RoomId,
            state.Kind,
            state.Code,
            state.Seats,
            state.Phase,
            yours,
            state.HostDevice == deviceId,
            shared.Players,
            state.StartsAt?.ToUnixTimeMilliseconds() ?? 0,
            now.ToUnixTimeMilliseconds(),
            state.Version,
            state.Match?.View(state, yours, shared));
    }

    /// <summary>How far back a view's events reach: enough to show the last changes, small enough to send often.</summary>
    public const int RecentVersions = 6;

    /// <summary>The events a seat may see, with cards drawn into other hands left unnamed (and other seats' deals left out).</summary>
    public static IReadOnlyList<MatchEventView> Events(RoomState state, int seat) => new Shared(state).Events(seat);

    /// <summary>What the views of one change have in common; nothing in it is changed once it is handed out.</summary>
    internal sealed class Shared
    {
        private readonly RoomState _state;
        private readonly int _first;
        private readonly MatchEventView?[] _named;
        private readonly MatchEventView?[] _unnamed;
        private IReadOnlyList<string>? _discard;

        public Shared(RoomState state)
        {
            _state = state;
            var events = state.Events;
            _first = events.Count;
            while (_first > 0 && events[_first - 1].Version > state.Version - RecentVersions)
            {
                _first--;
            }

            _named = new MatchEventView?[events.Count - _first];
            _unnamed = new MatchEventView?[events.Count - _first];
            Players = SeatViews(state);
        }

        public IReadOnlyList<SeatView?> Players { get; }

        public IReadOnlyList<string> Discard => _discard ??= (_state.Match?.Discard ?? []).ToArray();

        public IReadOnlyList<MatchEventView> Events(int seat)
        {
            var events = _state.Events;
            var seen = new List<MatchEventView>(events.Count - _first);
            for (var i = _first; i < events.Count; i++)
            {
                var e = events[i];
                if (e.Version <= _state.Version - RecentVersions || (e.Kind == OnlineMatch.EventKinds.DealtCard && e.Seat != seat))
                {
                    continue;
                }

                var named = !e.Private || e.Seat == seat;
                ref var view = ref (named ? _named : _unnamed)[i - _first];
                view ??= new MatchEventView(e.Version, e.Kind, e.Seat, named ? e.Card : null, e.Count, e.At.ToUnixTimeMilliseconds());
                seen.Add(view);
            }

            return seen;
        }

        private static SeatView?[] SeatViews(RoomState state)
        {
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

            return players;
        }
    }
}
