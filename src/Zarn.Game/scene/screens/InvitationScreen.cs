using Zarn.Platform.Mathx;
using Zarn.Platform.Scene;
using Zarn.Platform.Services;
using Zarn.Platform.Widgets;

namespace Zarn.Game.Scene;

/// The invitation dialog's parts: the dialog ("FriendInvitation_pnl") and Show, which fills it with an invitation
/// received and shows it.
public sealed record InvitationScreenParts(SceneObject Dialog, Action<FriendInvitation> Show);

/// The dialog of an invitation received from a friend, with Not now and Join.
internal static class InvitationScreen
{
    /// Builds the dialog, hidden, under parent; join is what Join does with the invitation shown, once the dialog
    /// is hidden.
    public static InvitationScreenParts Build(SceneObject parent, Action<FriendInvitation> join)
    {
        FriendInvitation? shown = null;
        var dialog = Ui.Panel(parent, "FriendInvitation_pnl", Color.FromBytes(0, 0, 0, 150));
        var card = MenuKit.DialogCard(dialog, "Card", Ui.V(0, 0), Ui.V(620, 340));
        var avatar = Ui.Box(card, "Avatar", Ui.V(0, -100), Ui.V(96, 96), Color.White, Art.Avatar(0));
        avatar.RaycastTarget = false;
        var text = Ui.Text(card, "Text", "", Ui.V(0, -15), Ui.V(560, 44), 30f);
        text.Bold = true;
        text.ShrinkToFit = true;
        var room = Ui.Text(card, "Room", "", Ui.V(0, 30), Ui.V(560, 36), 24f, MenuKit.Gold);
        Ui.Button(card, "NotNow", "Not now", Ui.V(-140, 110), Ui.V(220, 64), () => dialog.SetActive(false), Ui.Secondary);
        Ui.Button(card, "Join", "Join", Ui.V(140, 110), Ui.V(220, 64), () =>
        {
            dialog.SetActive(false);
            if (shown is { } invitation)
            {
                join(invitation);
            }
        }, Ui.Primary);
        dialog.SetActive(false);
        return new InvitationScreenParts(dialog, invitation =>
        {
            shown = invitation;
            avatar.Picture = Art.Avatar(Math.Clamp(invitation.Avatar, 0, Art.AvatarCount - 1));
            text.Text = invitation.FromName + " invites you to play";
            room.Text = ModeOf(invitation) + ", room " + invitation.RoomCode;
            dialog.SetActive(true);
        });
    }

    /// The name of the mode the invitation's room plays, as its tile on the home screen says it.
    public static string ModeOf(FriendInvitation invitation) => invitation.Kind == Online.RoomWire.Kinds.Team ? "2 VS 2" : "Play with Friend";
}
