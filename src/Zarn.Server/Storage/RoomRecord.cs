namespace Zarn.Server.Storage;

/// <summary>
/// One room as the store keeps it. <see cref="State"/> is the room's whole state as JSON, opaque to the store;
/// the other columns are what the store searches by.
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
    IReadOnlyList<string> Members,
    string State);

/// <summary>Coins one match moved for one device, kept until the device says its wallet has them.</summary>
public sealed record SettlementRecord(string MatchId, string DeviceId, string Kind, int Amount);
