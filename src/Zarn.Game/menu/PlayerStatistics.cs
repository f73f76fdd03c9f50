using Zarn.Platform.Prefs;

namespace Zarn.Game.Menu;

/// The player's record of offline matches on this device: played and won by seat count, streaks and coins.
/// It lives in the device's kept store beside the device identifier, so signing out does not erase it.
public sealed class PlayerStatistics(IPreferenceStore kept)
{
    public const string PlayedKey = "StatsPlayed";
    public const string WonKey = "StatsWon";
    public const string StreakKey = "StatsStreak";
    public const string BestStreakKey = "StatsBestStreak";
    public const string CoinsWonKey = "StatsCoinsWon";
    public const string CoinsSpentKey = "StatsCoinsSpent";

    public static readonly int[] SeatCounts = [2, 3, 4];

    /// Matches finished or left at a table of this many seats.
    public int Played(int seats) => kept.GetInt(PlayedKey + seats);

    public int Won(int seats) => kept.GetInt(WonKey + seats);

    public int Lost(int seats) => Math.Max(0, Played(seats) - Won(seats));

    public int Matches => SeatCounts.Sum(Played);

    public int Wins => SeatCounts.Sum(Won);

    public int Losses => Math.Max(0, Matches - Wins);

    /// Wins in percent of matches, rounded down; 0 before the first match.
    public int WinRatePercent => Matches == 0 ? 0 : (int)(Wins * 100L / Matches);

    public int CurrentStreak => kept.GetInt(StreakKey);

    public int BestStreak => kept.GetInt(BestStreakKey);

    public int CoinsWon => kept.GetInt(CoinsWonKey);

    public int CoinsSpent => kept.GetInt(CoinsSpentKey);

    public void EntryPaid(int fee) => Add(CoinsSpentKey, fee);

    public void RecordWin(int seats, int winnings)
    {
        Add(PlayedKey + seats, 1);
        Add(WonKey + seats, 1);
        Add(CoinsWonKey, winnings);
        Add(StreakKey, 1);
        if (CurrentStreak > BestStreak)
        {
            kept.SetInt(BestStreakKey, CurrentStreak);
        }
    }

    /// A lost match, or one left before its end (its fee is lost all the same).
    public void RecordLoss(int seats)
    {
        Add(PlayedKey + seats, 1);
        kept.SetInt(StreakKey, 0);
    }

    // Counts stop at the 32-bit limit instead of wrapping.
    private void Add(string key, int amount) => kept.SetInt(key, (int)Math.Clamp((long)kept.GetInt(key) + amount, 0, int.MaxValue));
}
