using Zarn.Game.Menu;
using Zarn.Platform.Mathx;
using Zarn.Platform.Scene;
using Zarn.Platform.Widgets;

namespace Zarn.Game.Scene;

/// The two questions around a match: leaving one in progress costs its entry fee, so the table asks first;
/// and Play with too few coins says why before the store opens.
public sealed partial class ZarnScene
{
    /// The question before leaving a match in progress.
    public SceneObject LeaveDialog { get; private set; } = null!;

    /// What Play says when the coins do not cover the entry fee.
    public SceneObject TooFewCoinsDialog { get; private set; } = null!;

    private Label _leaveText = null!, _tooFewText = null!;

    private void BuildLeaveDialog(SceneObject root)
    {
        (LeaveDialog, _leaveText) = AskDialog.Build(root, "LeaveDialog", "Leave", Leave, "Stay", Stay);
        TableScreen.Keys.Blockers.Add(LeaveDialog);
        TableScreen.Keys.Blockers.Add(SettingsPanel);
    }

    /// The table's way home: straight home when no match is under way, else the question first, with the
    /// table's time held while the player decides.
    private void LeaveOrAsk()
    {
        var inProgress = OnlineTable.Active ? OnlineTable.MatchInProgress : Table.MatchInProgress;
        if (!inProgress)
        {
            LeaveTable();
            return;
        }
        // A cup round has no fee of its own: leaving it loses the round, and with it the cup.
        _leaveText.Text = !OnlineTable.Active && Table.CupMatch
            ? $"Leave the {Table.CupRound.ToLowerInvariant()}? The round is lost and you are out of the cup."
            : $"Leave the match? Your {CoinText.Number(Menu.entry_fees)}-coin entry fee is lost.";
        LeaveDialog.SetActive(true);
        Menu.pause_gameplay();
    }

    private void Stay()
    {
        LeaveDialog.SetActive(false);
        Menu.resume_gameplay();
    }

    private void Leave()
    {
        LeaveDialog.SetActive(false);
        Menu.resume_gameplay();
        LeaveTable();
    }

    // An online match is left through its room (which forfeits it); the offline table goes home as ever.
    private void LeaveTable()
    {
        if (OnlineTable.Active)
        {
            OnlineTable.Home();
        }
        else
        {
            Table.Home();
        }
    }

    private void BuildTooFewCoins(SceneObject panel)
    {
        (TooFewCoinsDialog, _tooFewText) = AskDialog.Build(panel, "TooFewCoins", "Get coins", () =>
        {
            TooFewCoinsDialog.SetActive(false);
            // The match is refused as ever, which opens the coin store.
            Table.Offline_Start();
        }, "Cancel", () => TooFewCoinsDialog.SetActive(false));
    }

    /// Play on the offline panel: a match when the coins cover the fee, else the reason first.
    private void PlayOrSayWhy()
    {
        if (Menu.coins >= Menu.entry_fees)
        {
            Table.TeamPlay = false;
            Table.Offline_Start();
            return;
        }
        _tooFewText.Text = $"Not enough coins: a match costs {CoinText.Number(Menu.entry_fees)} coins and you have " +
            $"{CoinText.Number(Math.Max(0, Menu.coins))}. Get more in the store.";
        TooFewCoinsDialog.SetActive(true);
    }
}
