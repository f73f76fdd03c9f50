using Zarn.Game.Menu;
using Zarn.Game.Online;
using Zarn.Game.Social;
using Zarn.Platform.Mathx;
using Zarn.Platform.Scene;
using Zarn.Platform.Services;
using Zarn.Platform.Widgets;

namespace Zarn.Game.Scene;

/// Inviting a friend into a Play with Friend or a 2 VS 2 room, and joining the room of an invitation received; the dialog is
/// InvitationScreen's.
public sealed partial class ZarnScene
{
    /// The dialog of a received invitation.
    public SceneObject InvitationDialog => InvitationParts.Dialog;

    public InvitationScreenParts InvitationParts { get; private set; } = null!;

    public InvitationDesk Invitations { get; private set; } = null!;

    /// The friends client and the invitation desk on the shared object, and the dialog over the menu.
    private void BuildSocial()
    {
        Friends = Shared.AddComponent(new FriendsClient { Service = Services.Social, Avatar = AvatarIndex, Region = () => ChosenRegion });
        Friends.Changed += ShowFriends;
        Invitations = Shared.AddComponent(new InvitationDesk
        {
            MenuShown = () => Menu.Game_Screen_Pnl is not { ActiveInHierarchy: true },
            DialogOpen = () => InvitationDialog.ActiveSelf,
            Show = invitation => InvitationParts.Show(invitation),
            OwnRoomCode = () => Lobby.Room is { Kind: RoomWire.Kinds.Private or RoomWire.Kinds.Team, Phase: RoomWire.Phases.Lobby, YouHost: true, Code: { } code }
                ? code
                : null,
            Send = SendInvitation,
            HeldUp = () => AdvertBoard.Interstitial is { ActiveInHierarchy: true },
            NoRoom = friend => Lobby.Status!.Text = "No room could be opened to invite " + friend.Name + " into.",
        });
        Friends.Invited += Invitations.Receive;

        InvitationParts = InvitationScreen.Build(Content, JoinInvitation);
    }

    /// Opens the friend panel of the invitation's mode (Play with Friend, or 2 VS 2 online) and joins its room.
    private void JoinInvitation(FriendInvitation invitation)
    {
        MenuKit.HideAll(FriendsPage, RegionPage, GlobalPage);
        OpenMode(invitation.Kind == RoomWire.Kinds.Team ? OnlineLobby.TeamsOnline : "3 Play with Friend");
        Lobby.CodeField!.Text = invitation.RoomCode;
        Lobby.JoinRoom();
    }

    // Opens Play with Friend, with a room of the player's own, and invites an online friend into it. A player
    // who hosts a 2 VS 2 room, or came from the 2 VS 2 friend panel, invites into a 2 VS 2 room instead: the
    // friend who joins it sits opposite as the partner.
    private void InviteFriend(Friend friend)
    {
        MenuKit.HideAll(FriendsPage, RegionPage, GlobalPage);
        var kind = Lobby.Room is { Kind: RoomWire.Kinds.Team, Phase: RoomWire.Phases.Lobby, YouHost: true } || Lobby.Teams
            ? RoomWire.Kinds.Team
            : RoomWire.Kinds.Private;
        OpenMode(kind == RoomWire.Kinds.Team ? OnlineLobby.TeamsOnline : "3 Play with Friend");
        if (Lobby.Room is not { Phase: RoomWire.Phases.Lobby, YouHost: true } room || room.Kind != kind)
        {
            Lobby.CreateRoom();
        }

        Invitations.InviteWhenOpen(friend);
    }

    private void SendInvitation(Friend friend)
    {
        if (Services.Social is not { } social)
        {
            return;
        }

        Lobby.Status!.Text = "Inviting " + friend.Name + "...";
        social.InviteFriend(friend.Code).OnDone(outcome => Lobby.Status!.Text = outcome.IsCompleted
            ? "Invitation sent to " + friend.Name + " for room " + outcome.Result + ": they join from their screen."
            : FriendsClient.Words(outcome.Error));
    }
}
