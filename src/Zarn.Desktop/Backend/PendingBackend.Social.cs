using Zarn.Platform.Services;

namespace Zarn.Desktop.Backend;

public sealed partial class PendingBackend : ISocialService
{
    public ServiceRequest<PlayerProfile> WriteProfile(int avatar, string region) => Forward(b => b.Social.WriteProfile(avatar, region), "friends service");

    public ServiceRequest<FriendList> ReadFriends() => Forward(b => b.Social.ReadFriends(), "friends service");

    public ServiceRequest<Friend> AddFriend(string code) => Forward(b => b.Social.AddFriend(code), "friends service");

    public ServiceRequest<bool> RemoveFriend(string code) => Forward(b => b.Social.RemoveFriend(code), "friends service");

    public ServiceRequest<string> InviteFriend(string code) => Forward(b => b.Social.InviteFriend(code), "friends service");

    public ServiceRequest<LeaderBoard> ReadRegionLeaders(string region) => Forward(b => b.Social.ReadRegionLeaders(region), "leaderboard");
}
