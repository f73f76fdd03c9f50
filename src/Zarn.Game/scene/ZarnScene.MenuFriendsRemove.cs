using Zarn.Game.Social;
using Zarn.Platform.Mathx;
using Zarn.Platform.Scene;
using Zarn.Platform.Services;
using Zarn.Platform.Widgets;

namespace Zarn.Game.Scene;

/// Removing a friend from the Friends page, after a question: the friendship ends for both players.
public sealed partial class ZarnScene
{
    private Label _removeFriendText = null!;
    private Friend? _removing;

    /// The question before a friend is removed.
    public SceneObject RemoveFriendDialog { get; private set; } = null!;

    private void BuildRemoveFriendDialog(SceneObject page)
    {
        RemoveFriendDialog = Ui.Panel(page, "RemoveFriend_pnl", Color.FromBytes(0, 0, 0, 150));
        var card = MenuKit.CardBox(RemoveFriendDialog, "Card", Ui.V(0, 60), Ui.V(620, 300)).SceneObject;
        card.GetComponent<Image>()!.Color = Color.FromBytes(16, 28, 50, 245);
        _removeFriendText = Ui.Text(card, "Title", "", Ui.V(0, -80), Ui.V(560, 50), 32f);
        _removeFriendText.Bold = true;
        _removeFriendText.ShrinkToFit = true;
        MenuKit.Paragraph(card, "Text", "You leave their list too. Either of you can add the other again by code.",
            Ui.V(0, -10), Ui.V(540, 70), 24f, TextAlign.Center);
        Ui.Button(card, "Cancel", "Cancel", Ui.V(-140, 90), Ui.V(220, 64), () => RemoveFriendDialog.SetActive(false), Ui.Secondary);
        Ui.Button(card, "RemoveConfirm", "Remove", Ui.V(140, 90), Ui.V(220, 64), RemoveFriend, Ui.Danger);
        RemoveFriendDialog.SetActive(false);
    }

    private void AskRemoveFriendInRow(int row)
    {
        var index = _friendPage * FriendRowsPerPage + row;
        if (index >= FriendRanking.Count || FriendRanking[index] is not (_, var friend, false))
        {
            return;
        }

        _removing = friend;
        _removeFriendText.Text = "Remove " + friend.Name + " from your friends?";
        // Over the tabs, which are added to the page after it is built.
        RemoveFriendDialog.SetAsLastSibling();
        RemoveFriendDialog.SetActive(true);
    }

    private void RemoveFriend()
    {
        RemoveFriendDialog.SetActive(false);
        if (_removing is not { } friend || Services.Social is not { } social)
        {
            return;
        }

        _removing = null;
        _friendMessage.Text = "Removing " + friend.Name + "...";
        social.RemoveFriend(friend.Code).OnDone(outcome =>
        {
            _friendMessage.Text = outcome.IsCompleted ? friend.Name + " is no longer your friend." : FriendsClient.Words(outcome.Error);
            Friends.CheckInSoon();
        });
    }
}
