using System.Text;

namespace Zarn.Server.Storage;

/// <summary>
/// One room as the store keeps it. The state is the room's whole state as JSON, opaque to the store, held as its
/// UTF-8 bytes (<see cref="StateUtf8"/>) so that a room change neither reads nor writes it as a string;
/// <see cref="State"/> is the same text as a string. The other columns are what the store searches by.
/// </summary>
/// <param name="Code">The private room's join code while it can be joined, else null; unique among rooms.</param>
/// <param name="OpenSeats">Seats still free in the lobby; 0 once the match has started.</param>
/// <param name="Deadline">When the room next has something to do by itself (a turn runs out, a computer plays); null for never.</param>
/// <param name="Members">The devices seated in the room; a device belongs to at most one live room.</param>
public sealed record RoomRecord(
    string RoomId,
    string? Code,
    string Kind,
    int Seats,
    string Phase,
    int OpenSeats,
    long Version,
    DateTimeOffset? Deadline,
    IReadOnlyList<string> Members)
{
    private readonly byte[] _state = [];

    public RoomRecord(string RoomId, string? Code, string Kind, int Seats, string Phase, int OpenSeats, long Version, DateTimeOffset? Deadline,
        IReadOnlyList<string> Members, string State)
        : this(RoomId, Code, Kind, Seats, Phase, OpenSeats, Version, Deadline, Members) => this.State = State;

    public RoomRecord(string RoomId, string? Code, string Kind, int Seats, string Phase, int OpenSeats, long Version, DateTimeOffset? Deadline,
        IReadOnlyList<string> Members, byte[] StateUtf8)
        : this(RoomId, Code, Kind, Seats, Phase, OpenSeats, Version, Deadline, Members) => this.StateUtf8 = StateUtf8;

    /// <summary>The state's JSON as UTF-8; the record owns the array, nobody changes it once given.</summary>
    public byte[] StateUtf8
    {
        get => _state;
        init => _state = value ?? throw new ArgumentNullException(nameof(value));
    }

    public string State
    {
        get => Encoding.UTF8.GetString(_state);
        init => _state = Encoding.UTF8.GetBytes(value ?? throw new ArgumentNullException(nameof(value)));
    }

    public bool Equals(RoomRecord? other) =>
        other is not null
        && RoomId == other.RoomId && Code == other.Code && Kind == other.Kind && Seats == other.Seats && Phase == other.Phase
        && OpenSeats == other.OpenSeats && Version == other.Version && Deadline == other.Deadline
        && EqualityComparer<IReadOnlyList<string>>.Default.Equals(Members, other.Members)
        && _state.AsSpan().SequenceEqual(other._state);

    public override int GetHashCode() => HashCode.Combine(RoomId, Version, _state.Length);
}

/// <summary>Coins one match moved for one device, kept until the device says its wallet has them.</summary>
public sealed record SettlementRecord(string MatchId, string DeviceId, string Kind, int Amount);
