using Zarn.Game.Menu;

namespace Zarn.Game.Table;

/// Each match the human paid for counts once in the player's statistics: won, lost, or left before its end.
public sealed partial class Gameplaycontroll
{
    // A paid match whose outcome is not counted yet.
    private bool matchToCount;

    /// The player's statistics, kept on the device where a sign-out does not reach.
    public PlayerStatistics Statistics => new(Engine.Device.Kept);

    private void CountEntry(int fee)
    {
        Statistics.EntryPaid(fee);
        matchToCount = true;
    }

    private void CountOutcome(bool won)
    {
        if (!matchToCount)
        {
            return;
        }
        matchToCount = false;
        if (won)
        {
            Statistics.RecordWin(Total_Player, Winnings);
        }
        else
        {
            Statistics.RecordLoss(Total_Player);
        }
    }
}
