/*
 * Asks for confirmation and then ends a friendship through the social service. A row's remove
 * button reaches AskRemoveInRow, which stores the friend in _removing and shows the dialog that
 * BuildRemoveDialog made; its Remove button sends the request. The outcome goes to the page's
 * shared message line, and the list itself changes only through the friends client.
 */
using Zarn.Game.Social;
using Zarn.Platform.Mathx;
using Zarn.Platform.Scene;
using Zarn.Platform.Services;
using Zarn.Platform.Widgets;

namespace Zarn.Game.Scene;

// Removing a friend from the Friends page, after a question: the friendship ends for both players.
internal sealed partial class FriendsScreen
{
    private SceneObject _removeDialog = null!;
    private Label _removeText = null!;
    private Friend? _removing;

    private void BuildRemoveDialog(SceneObject page)
    {
        _removeDialog = Ui.Panel(page, "RemoveFriend_pnl", Color.FromBytes(0, 0, 0, 150));
        var card = MenuKit.DialogCard(_removeDialog, "Card", Ui.V(0, 60), Ui.V(620, 300));
        _removeText = Ui.Text(card, "Title", "", Ui.V(0, -80), Ui.V(560, 50), 32f);
        _removeText.Bold = true;
        _removeText.ShrinkToFit = true;
        MenuKit.Paragraph(card, "Text", "You leave their list too. Either of you can add the other again by code.",
            Ui.V(0, -10), Ui.V(540, 70), 24f, TextAlign.Center);
        Ui.Button(card, "Cancel", "Cancel", Ui.V(-140, 90), Ui.V(220, 64), () => _removeDialog.SetActive(false), Ui.Secondary);
        Ui.Button(card, "RemoveConfirm", "Remove", Ui.V(140, 90), Ui.V(220, 64), Remove, Ui.Danger);
        _removeDialog.SetActive(false);
    }

    private void AskRemoveInRow(int row)
    {
        if (FriendInRow(row) is not { } friend)
        {
            return;
        }

        // Keeps the friend, not the row number: a refresh or page change while the dialog is open
        // may put somebody else in that row. Cancel leaves this value set, and the next question
        // overwrites it.
        _removing = friend;
        _removeText.Text = "Remove " + friend.Name + " from your friends?";
        // Over the tabs, which are added to the page after it is built.
        _removeDialog.SetAsLastSibling();
        _removeDialog.SetActive(true);
    }

    private void Remove()
    {
        _removeDialog.SetActive(false);
        if (_removing is not { } friend || _services.Social is not { } social)
        {
            return;
        }

        // Cleared before the request goes out, so another call finds nobody to remove; the
        // callback uses the local friend instead.
        _removing = null;
        _message.Text = "Removing " + friend.Name + "...";
        social.RemoveFriend(friend.Code).OnDone(outcome =>
        {
            // The check-in below follows a failure as well as a success.
            _message.Text = outcome.IsCompleted ? friend.Name + " is no longer your friend." : FriendsClient.Words(outcome.Error);
            Friends.CheckInSoon();
        });
    }
}
