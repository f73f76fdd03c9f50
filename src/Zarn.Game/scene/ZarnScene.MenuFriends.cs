using Zarn.Game.Social;
using Zarn.Platform.Scene;
using Zarn.Platform.Services;

namespace Zarn.Game.Scene;

/// The Friends page as the scene holds it; the page is FriendsScreen's.
public sealed partial class ZarnScene
{
    public const int FriendRowsPerPage = FriendsScreen.RowsPerPage;

    /// The friends client on the shared object: check-ins, the list, the invitations.
    public FriendsClient Friends { get; private set; } = null!;

    public FriendsScreenParts FriendsParts { get; private set; } = null!;

    public SceneObject FriendsPage => FriendsParts.Page;

    /// The question before a friend is removed.
    public SceneObject RemoveFriendDialog => FriendsParts.RemoveDialog;

    /// The rows of the friends ranking as shown: the friends and the player ("You"), richest first.
    public IReadOnlyList<(int Rank, Friend Who, bool IsYou)> FriendRanking => FriendsParts.Ranking();

    private void BuildFriendsPage() => FriendsParts = FriendsScreen.Build(MenuPanels, Services, () => Friends, AvatarIndex, Menu.Wallet,
        new FriendsScreenLinks(page => Back(page, Menu.storebackbtn), ShowProfileCode, InviteFriend, text => Engine.Device.Clipboard.SetText(text)));

    private void ShowFriends() => FriendsParts.Show();
}
