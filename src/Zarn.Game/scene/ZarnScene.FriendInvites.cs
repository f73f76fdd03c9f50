using Zarn.Game.Menu;
using Zarn.Game.Online;
using Zarn.Game.Social;
using Zarn.Platform.Mathx;
using Zarn.Platform.Scene;
using Zarn.Platform.Services;
using Zarn.Platform.Widgets;

namespace Zarn.Game.Scene;

/// Inviting a friend into a Play with Friend room, and the dialog of an invitation received, with Join.
public sealed partial class ZarnScene
{
    private Label _invitationText = null!, _invitationRoom = null!;
    private Image _invitationAvatar = null!;
    private FriendInvitation? _invitationShown;

    /// The dialog of a received invitation.
    public SceneObject InvitationDialog { get; private set; } = null!;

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
            Show = ShowInvitation,
            OwnRoomCode = () => Lobby.Room is { Kind: RoomWire.Kinds.Private, Phase: RoomWire.Phases.Lobby, YouHost: true, Code: { } code } ? code : null,
            Send = SendInvitation,
            HeldUp = () => AdvertBoard.Interstitial is { ActiveInHierarchy: true },
            NoRoom = friend => Lobby.Status!.Text = "No room could be opened to invite " + friend.Name + " into.",
        });
        Friends.Invited += Invitations.Receive;

        InvitationDialog = Ui.Panel(Content, "FriendInvitation_pnl", Color.FromBytes(0, 0, 0, 150));
        var card = MenuKit.CardBox(InvitationDialog, "Card", Ui.V(0, 0), Ui.V(620, 340)).SceneObject;
        card.GetComponent<Image>()!.Color = Color.FromBytes(16, 28, 50, 245);
        _invitationAvatar = Ui.Box(card, "Avatar", Ui.V(0, -100), Ui.V(96, 96), Color.White, Art.Avatar(0));
        _invitationAvatar.RaycastTarget = false;
        _invitationText = Ui.Text(card, "Text", "", Ui.V(0, -15), Ui.V(560, 44), 30f);
        _invitationText.Bold = true;
        _invitationText.ShrinkToFit = true;
        _invitationRoom = Ui.Text(card, "Room", "", Ui.V(0, 30), Ui.V(560, 36), 24f, MenuKit.Gold);
        Ui.Button(card, "NotNow", "Not now", Ui.V(-140, 110), Ui.V(220, 64), () => InvitationDialog.SetActive(false), Ui.Secondary);
        Ui.Button(card, "Join", "Join", Ui.V(140, 110), Ui.V(220, 64), JoinInvitation, Ui.Primary);
        InvitationDialog.SetActive(false);
    }

    private void ShowInvitation(FriendInvitation invitation)
    {
        _invitationShown = invitation;
        _invitationAvatar.Picture = Art.Avatar(Math.Clamp(invitation.Avatar, 0, Art.AvatarCount - 1));
        _invitationText.Text = invitation.FromName + " invites you to play";
        _invitationRoom.Text = "Play with Friend, room " + invitation.RoomCode;
        InvitationDialog.SetActive(true);
    }

    /// Opens Play with Friend and joins the room of the invitation shown.
    private void JoinInvitation()
    {
        InvitationDialog.SetActive(false);
        if (_invitationShown is not { } invitation)
        {
            return;
        }

        MenuKit.HideAll(FriendsPage, RegionPage, GlobalPage);
        OpenMode("3 Play with Friend");
        Lobby.CodeField!.Text = invitation.RoomCode;
        Lobby.JoinRoom();
    }

    // Opens Play with Friend, with a room of the player's own, and invites an online friend into it.
    private void InviteFriend(Friend friend)
    {
        MenuKit.HideAll(FriendsPage, RegionPage, GlobalPage);
        OpenMode("3 Play with Friend");
        if (Lobby.Room is not { Kind: RoomWire.Kinds.Private, Phase: RoomWire.Phases.Lobby, YouHost: true })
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
