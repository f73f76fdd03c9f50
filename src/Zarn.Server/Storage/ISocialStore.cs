namespace Zarn.Server.Storage;

/// <summary>
/// What the friends service keeps: each device's profile (its player code, avatar and region, and when it last
/// checked in), friendships, and invitations into rooms. A device reaches this store only after proving the secret
/// its record is bound to, so every method takes a device id the caller already owns.
/// </summary>
public interface ISocialStore
{
    /// <summary>
    /// The device's profile after this check-in: made with a new unique code (from <paramref name="newCode"/>,
    /// asked again on a clash) when it has none; avatar and region set when given, kept when null; seen at
    /// <paramref name="now"/>.
    /// </summary>
    Task<ProfileRow> CheckInAsync(string deviceId, Func<string> newCode, int? avatar, string? region, DateTimeOffset now, CancellationToken cancellationToken);

    /// <summary>The device's profile, or null when it never checked in.</summary>
    Task<ProfileRow?> ReadProfileAsync(string deviceId, CancellationToken cancellationToken);

    /// <summary>The device that answers to a player code, or null.</summary>
    Task<string?> DeviceOfCodeAsync(string code, CancellationToken cancellationToken);

    /// <summary>
    /// Makes two devices friends of each other, in one transaction; refused when they already are or when either
    /// has <paramref name="maxFriends"/> friends.
    /// </summary>
    Task<FriendAdding> AddFriendsAsync(string deviceId, string friendId, int maxFriends, DateTimeOffset now, CancellationToken cancellationToken);

    /// <summary>Ends a friendship both ways, with the invitations between the two; false when they were not friends.</summary>
    Task<bool> RemoveFriendsAsync(string deviceId, string friendId, CancellationToken cancellationToken);

    /// <summary>The device's friends that have a record, with their record's name and coins and their profile.</summary>
    Task<IReadOnlyList<FriendRow>> ReadFriendsAsync(string deviceId, CancellationToken cancellationToken);

    /// <summary>Keeps an invitation from one device to another into a room by its code, replacing an earlier one between them.</summary>
    Task SaveInvitationAsync(string fromDevice, string toDevice, string roomCode, DateTimeOffset now, CancellationToken cancellationToken);

    /// <summary>The invitations sent to the device at or after <paramref name="since"/>, newest first, with the sender's name and profile.</summary>
    Task<IReadOnlyList<InvitationRow>> ReadInvitationsAsync(string toDevice, DateTimeOffset since, CancellationToken cancellationToken);

    /// <summary>The richest records whose profile names this region, in the global board's order.</summary>
    Task<IReadOnlyList<LeaderRow>> ReadRegionLeadersAsync(string region, int count, CancellationToken cancellationToken);

    /// <summary>The device's rank among the records of its profile's region, or null when it has no record or is not in it.</summary>
    Task<int?> RegionRankOfAsync(string deviceId, string region, CancellationToken cancellationToken);
}

/// <summary>A device's profile; <see cref="Region"/> is empty until the player chooses one.</summary>
public sealed record ProfileRow(string Code, int Avatar, string Region, DateTimeOffset SeenAt);

/// <summary>A friend as the friends list shows it: no device id, only the code its player handed out.</summary>
public sealed record FriendRow(string Code, string UserName, int Avatar, int Coins, DateTimeOffset SeenAt);

/// <summary>An invitation into a room, with the sender's code, name and avatar.</summary>
public sealed record InvitationRow(string FromCode, string FromName, int FromAvatar, string RoomCode, DateTimeOffset SentAt);

public enum FriendAdding
{
    Added,
    AlreadyFriends,
    TooManyFriends,
}
