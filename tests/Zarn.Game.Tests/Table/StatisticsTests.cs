/*
 * Plays whole matches at the table and checks the record they leave, in the Statistics object and
 * in the profile panel's labels. The first test runs a fixed series of results and signs out
 * before it reads anything; their order matters, because the streaks depend on it. The second
 * covers an empty record and the number format.
 */
using Zarn.Game.Menu;
using Zarn.Game.Scene;
using Zarn.Platform.Widgets;

namespace Zarn.Game.Tests.Table;

/// The profile's statistics: every paid match counts once, as a win, a loss or a match left before its end,
/// and a sign-out leaves the record on the device.
public sealed class StatisticsTests
{
    [Fact]
    public void Wins_losses_streaks_coins_and_seat_counts_add_up_and_survive_a_sign_out()
    {
        var f = new TableFixture();
        f.StartMatch(2);
        f.WinNow();
        // A restart keeps the two seats, which is why Played(2) reaches 3 below.
        f.T.restart();
        f.WaitFor(() => f.T.isfillbarstart, 20f);
        f.WinNow();
        f.T.Home();
        f.StartMatch(3);
        f.LoseNow();
        f.T.Home();
        // Left in the middle: the fee is lost, so it counts as a loss.
        f.StartMatch(4);
        f.T.Home();
        f.StartMatch(2);
        f.WinNow();
        f.T.Home();

        f.Scene.Auth.signout();
        var s = f.T.Statistics;
        // Win, win, loss, departure, win: 3 of 5 is 60 percent, the best streak is the first 2 and
        // the current one is 1.
        Assert.Equal((5, 3, 2, 60), (s.Matches, s.Wins, s.Losses, s.WinRatePercent));
        Assert.Equal((2, 1), (s.BestStreak, s.CurrentStreak));
        // Three wins at 200 coins and five fees at 100.
        Assert.Equal((600, 500), (s.CoinsWon, s.CoinsSpent));
        Assert.Equal((3, 3, 0), (s.Played(2), s.Won(2), s.Lost(2)));
        Assert.Equal((1, 0, 1), (s.Played(3), s.Won(3), s.Lost(3)));
        Assert.Equal((1, 0, 1), (s.Played(4), s.Won(4), s.Lost(4)));

        f.Scene.ProfilePanel.SetActive(true);
        var card = f.Scene.ProfilePanel.Find("Statistics")!;
        string Value(string name) => card.Find(name)!.RequireComponent<Label>().Text;
        Assert.Equal(("5", "3", "2", "60%"), (Value("Matches"), Value("Wins"), Value("Losses"), Value("Winrate")));
        Assert.Equal(("2", "1", "600", "500"), (Value("Beststreak"), Value("Currentstreak"), Value("Coinswon"), Value("Coinsspent")));
        Assert.Equal("3 players: 1 played, 0 won, 1 lost", Value("Seats3"));
    }

    [Fact]
    public void A_match_the_coins_could_not_pay_for_counts_nothing_and_large_sums_carry_separators()
    {
        var f = new TableFixture(coins: 50);
        // StartMatch would fail here, as it asserts that a first turn begins and 50 coins do not
        // cover the 100-coin fee.
        f.T.Howmanyplayer(2);
        f.T.Offline_Start();
        f.Host.Step(5);
        Assert.Equal(0, f.T.Statistics.Matches);
        f.Engine.Device.Kept.SetInt(PlayerStatistics.CoinsWonKey, 1_234_400);
        f.Scene.ProfilePanel.SetActive(true);
        Assert.Equal("1,234,400", f.Scene.ProfilePanel.Find("Statistics")!.Find("Coinswon")!.RequireComponent<Label>().Text);
        Assert.Equal("-", f.Scene.ProfilePanel.Find("Statistics")!.Find("Winrate")!.RequireComponent<Label>().Text);
    }
}
