using Zarn.Game.Online;

namespace Zarn.Server.Rooms;

/// <summary>Everything one room is, as kept in the store between two requests: seats, lobby, match and clock.</summary>
internal sealed class RoomState
{
    public string RoomId { get; set; } = "";

    public string Kind { get; set; } = RoomWire.Kinds.Quick;

    public string? Code { get; set; }

    public int Seats { get; set; }

    public string Phase { get; set; } = RoomWire.Phases.Lobby;

    public string? HostDevice { get; set; }

    public long Version { get; set; }

    /// <summary>Quick match: when the empty seats go to computers and the match starts.</summary>
    public DateTimeOffset? StartsAt { get; set; }

    /// <summary>One entry per seat; null while nobody holds it.</summary>
    public List<RoomSeat?> Players { get; set; } = [];

    public OnlineMatch? Match { get; set; }

    /// <summary>When the room last changed; a private lobby that stays unchanged too long closes.</summary>
    public DateTimeOffset? ChangedAt { get; set; }

    /// <summary>When the room ended (the match won, or the lobby emptied or closed); it is removed some time after.</summary>
    public DateTimeOffset? EndedAt { get; set; }

    /// <summary>When the ended room is to be removed from the store; null while it is live.</summary>
    public DateTimeOffset? RemoveAt => Phase == RoomWire.Phases.Ended ? (EndedAt ?? DateTimeOffset.UnixEpoch) + RoomTimings.EndedKept : null;

    /// <summary>The newest events, each stamped with the version it happened in, oldest first.</summary>
    public List<RoomEvent> Events { get; set; } = [];

    public int OpenSeats => Phase == RoomWire.Phases.Lobby ? Players.Count(p => p == null) : 0;

    public int SeatOf(string deviceId) => Players.FindIndex(p => p is { Computer: false } && p.DeviceId == deviceId);

    public int PeopleSeated => Players.Count(p => p is { Computer: false });

    /// <summary>The devices that still belong to the room: seated people who neither left nor lost their seat.</summary>
    public IReadOnlyList<string> Members() =>
        Phase == RoomWire.Phases.Ended
            ? []
            : Players.Where(p => p is { Computer: false, DeviceId: not null }).Select(p => p!.DeviceId!).Order(StringComparer.Ordinal).ToList();

    /// <summary>The earliest moment the room has something to do by itself.</summary>
    public DateTimeOffset? NextDue()
    {
        if (Phase == RoomWire.Phases.Ended)
        {
            return RemoveAt;
        }

        DateTimeOffset? due = Phase == RoomWire.Phases.Lobby ? StartsAt ?? ChangedAt + RoomTimings.IdleLobbyLimit : null;
        if (Phase == RoomWire.Phases.Playing)
        {
            due = Match?.NextDue();
            foreach (var seat in Players)
            {
                if (seat is { Computer: false, AwaySince: { } away })
                {
                    var takeOver = away + RoomTimings.ReconnectGrace;
                    due = due is { } d && d <= takeOver ? d : takeOver;
                }
            }
        }

        return due;
    }

    public void AddEvent(RoomEvent e)
    {
        Events.Add(e);
        if (Events.Count > RoomTimings.EventsKept)
        {
            Events.RemoveRange(0, Events.Count - RoomTimings.EventsKept);
        }
    }
}

/// <summary>A seat: a person (by device) or a computer; a person who drops keeps it for the grace period.</summary>
internal sealed class RoomSeat
{
    public string? DeviceId { get; set; }

    public string Name { get; set; } = "";

    public int Avatar { get; set; }

    public bool Computer { get; set; }

    /// <summary>When the person's last connection dropped; null while connected.</summary>
    public DateTimeOffset? AwaySince { get; set; }

    /// <summary>
    /// The connection that last came back for this person. A drop of any other one (an older connection, perhaps
    /// on another node, that is noticed late) does not make the person away.
    /// </summary>
    public string? Connection { get; set; }

    /// <summary>The person left on purpose (or was away too long) and a computer plays the seat.</summary>
    public bool Left { get; set; }
}

/// <summary>Something that happened at the table, with the card named; views hide what a seat may not see.</summary>
/// <param name="Private">The card is seen only by <see cref="Seat"/> (a card drawn into a hand).</param>
internal sealed record RoomEvent(long Version, string Kind, int Seat, string? Card, int Count, bool Private, DateTimeOffset At)
{
    // Read from the store through its setters: the serializer boxes nothing, as it would for constructor arguments.
    public RoomEvent() : this(0, "", 0, null, 0, false, default)
    {
    }
}
