using Zarn.Game.Menu;

namespace Zarn.Game.Tests.Table;

/// The pace settings: Fast halves the table's waits, the deal and the flights; Relaxed doubles the turn timer.
public sealed class PaceTests
{
    private static TableFixture At(int speed, int timer)
    {
        var f = new TableFixture();
        f.Prefs.SetInt(PrefKeys.GameSpeed, speed);
        f.Prefs.SetInt(PrefKeys.TurnTimer, timer);
        return f;
    }

    [Theory]
    [InlineData(0, 2.0, 6.6)]
    [InlineData(1, 1.0, 3.3)]
    public void A_computer_thinks_and_the_deal_runs_at_the_chosen_speed(int speed, double think, double lastCardDealt)
    {
        var f = At(speed, 0);
        f.T.Howmanyplayer(3);
        var start = f.Now();
        f.T.Offline_Start();
        // The last of fifteen dealt cards leaves the stock, then the turned-up card follows at once.
        f.WaitFor(() => f.T.centerboardtable!.ChildCount > 0 || f.T.cardlist.Count == 52 - 16, 10f);
        Assert.InRange(f.Now() - start, lastCardDealt - 0.02, lastCardDealt + 0.02);
        f.WaitFor(() => f.T.isfillbarstart, 5f);
        f.InForce("9_C");
        f.GiveHand(1, "2_H", "4_C");
        f.TurnStart(1);
        var turn = f.Now();
        f.WaitFor(() => f.T.Turn_Change == 2, 3f, "the computer's play");
        Assert.InRange(f.Now() - turn, think - 0.02, think + 0.02);
        // The played card's flight takes 0.15 s at Normal speed and half of it at Fast.
        var played = f.Now();
        f.WaitFor(() => !f.Card("4_C").LayoutIgnored, 1f);
        Assert.InRange(f.Now() - played, 0.15 * think / 2 - 0.02, 0.15 * think / 2 + 0.035);
    }

    [Theory]
    [InlineData(0, 534)]
    [InlineData(1, 1068)]
    public void The_relaxed_timer_gives_the_human_twice_as_long_before_it_plays_for_them(int timer, int frames)
    {
        var f = At(0, timer);
        f.StartMatch(2);
        f.InForce("9_C");
        f.GiveHand(0, "2_H", "4_C", "5_D");
        f.TurnStart(0);
        var n = 0;
        while (f.Card("4_C").Parent == f.Hand(0))
        {
            f.Host.Step();
            n++;
            Assert.True(n < 1500);
        }
        Assert.InRange(n, frames - 3, frames + 3);
    }

    [Fact]
    public void A_match_keeps_the_pace_it_started_with()
    {
        var f = At(1, 0);
        f.StartMatch(2);
        Assert.Equal(0.5f, f.T.Pace);
        f.Prefs.SetInt(PrefKeys.GameSpeed, 0);
        Assert.Equal(0.5f, f.T.Pace);
        f.T.restart();
        f.WaitFor(() => f.T.isfillbarstart, 20f);
        Assert.Equal(1f, f.T.Pace);
    }
}
