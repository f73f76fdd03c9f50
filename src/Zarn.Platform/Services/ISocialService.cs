namespace Zarn.Platform.Services;

/// This device's profile on the game server: the player code it hands to friends, its avatar and region ("" unset).
public sealed record PlayerProfile(string Code, int Avatar, string Region);

/// A friend as the friends list shows them.
public sealed record Friend(string Code, string Name, int Avatar, int Coins, bool Online);

/// An invitation from a friend into their room: a Play with Friend room, or a 2 VS 2 room when
/// <paramref name="Kind"/> is the room wire's team kind ("team").
public sealed record FriendInvitation(string FromCode, string FromName, int Avatar, string RoomCode, string Kind = "private");

/// The friends list with this device's own code and the invitations waiting for it.
public sealed record FriendList(string Code, IReadOnlyList<Friend> Friends, IReadOnlyList<FriendInvitation> Invitations);

/// The friends service of the game server: each call also tells it that this game is running, which is what
/// makes the player show as online to their friends.
public interface ISocialService
{
    /// Sets the avatar and region of this device's profile and returns it (with its code).
    ServiceRequest<PlayerProfile> WriteProfile(int avatar, string region);

    ServiceRequest<FriendList> ReadFriends();

    /// Adds the player with this code as a friend, both ways; refused with "unknown-code", "own-code" or "already-friends".
    ServiceRequest<Friend> AddFriend(string code);

    /// Ends the friendship with the player of this code, for both; refused with "not-a-friend".
    ServiceRequest<bool> RemoveFriend(string code);

    /// Invites an online friend into the Play with Friend room this device sits in; the room's code comes back.
    ServiceRequest<string> InviteFriend(string code);

    /// The best of one region and this device's own rank in it.
    ServiceRequest<LeaderBoard> ReadRegionLeaders(string region);
}
