namespace Zarn.Server.Storage;

/// <summary>
/// The rooms of online play. A room changes only through <see cref="TryReplaceRoomAsync"/>, which writes a
/// new version over the expected one or nothing at all, so two nodes (or two requests) acting on the same
/// room cannot both win. Deadlines are handed out by <see cref="ClaimDueRoomsAsync"/> under a lease, so each
/// due room is worked by one node at a time; a node that dies lets its lease run out and another claims it.
/// </summary>
public interface IRoomStore
{
    /// <summary>The room, or null.</summary>
    Task<RoomRecord?> ReadRoomAsync(string roomId, CancellationToken cancellationToken);

    /// <summary>The live room (not ended) in which the device holds a seat, or null.</summary>
    Task<string?> FindRoomOfDeviceAsync(string deviceId, CancellationToken cancellationToken);

    /// <summary>The room that answers to a join code, or null.</summary>
    Task<RoomRecord?> FindRoomByCodeAsync(string code, CancellationToken cancellationToken);

    /// <summary>The oldest quick-match room in its lobby with this seat count and a free seat, or null.</summary>
    Task<RoomRecord?> FindOpenQuickRoomAsync(int seats, CancellationToken cancellationToken);

    /// <summary>Adds a new room (its version as given); false when its id or code is taken or a member is in another live room.</summary>
    Task<bool> TryInsertRoomAsync(RoomRecord room, CancellationToken cancellationToken);

    /// <summary>
    /// In one transaction: replaces the room when its stored version is <paramref name="expectedVersion"/>,
    /// sets its members, releases any lease on it and records the settlements (each at most once per match,
    /// device and kind; a repeated one is ignored). False, and nothing changed, when the version differs or a
    /// new member already sits in another live room.
    /// </summary>
    Task<bool> TryReplaceRoomAsync(RoomRecord room, long expectedVersion, IReadOnlyList<SettlementRecord> settlements, CancellationToken cancellationToken);

    /// <summary>
    /// Takes up to <paramref name="max"/> rooms whose deadline is at or before <paramref name="now"/> and
    /// whose lease is free or ran out, leases them to <paramref name="owner"/> until <paramref name="leaseUntil"/>
    /// and returns their ids, earliest deadline first.
    /// </summary>
    Task<IReadOnlyList<string>> ClaimDueRoomsAsync(DateTimeOffset now, string owner, DateTimeOffset leaseUntil, int max, CancellationToken cancellationToken);

    /// <summary>
    /// Removes the room and its members when its stored version is <paramref name="expectedVersion"/>; false, and
    /// nothing removed, otherwise. Its match's settlements stay, so a match is never settled twice.
    /// </summary>
    Task<bool> TryDeleteRoomAsync(string roomId, long expectedVersion, CancellationToken cancellationToken);

    /// <summary>The settlements of the device that its wallet has not confirmed yet, oldest first.</summary>
    Task<IReadOnlyList<SettlementRecord>> PendingSettlementsAsync(string deviceId, CancellationToken cancellationToken);

    /// <summary>Every settlement of one match, confirmed or not.</summary>
    Task<IReadOnlyList<SettlementRecord>> SettlementsOfMatchAsync(string matchId, CancellationToken cancellationToken);

    /// <summary>Marks a settlement as applied by the device's wallet; unknown ones are ignored.</summary>
    Task AcknowledgeSettlementAsync(string deviceId, string matchId, string kind, CancellationToken cancellationToken);
}
