namespace Zarn.Game.Tests.Table;

/// Whole matches with nobody at the human's seat: the timer plays for the human, and the table must stay
/// sound on every frame until a result shows.
public sealed class WholeMatchTests
{
    [Theory]
    [InlineData(2, 1)]
    [InlineData(3, 2)]
    [InlineData(4, 3)]
    [InlineData(4, 4)]
    public void An_idle_human_match_ends_with_a_result_and_stays_sound_throughout(int seats, int seed)
    {
        var f = new TableFixture(seed);
        f.StartMatch(seats);
        var frames = 0;
        while (!f.T.Winning_Pnl_Offline!.ActiveSelf && !f.T.Lose_Pnl_Offline!.ActiveSelf)
        {
            f.Host.Step();
            frames++;
            Assert.True(frames < 200_000, "the match never ended");
            AssertSound(f, seats);
        }
        f.T.Home();
        Assert.Equal(0, f.CardObjectsInScene());
        Assert.Empty(f.T.cardlist);
    }

    internal static void AssertSound(TableFixture f, int seats)
    {
        var cards = f.AllCards().ToList();
        Assert.Equal(52, cards.Count);
        Assert.Equal(52, cards.Select(c => c.Name).Distinct().Count());
        Assert.Equal(52, f.CardObjectsInScene());
        Assert.All(f.T.cardlist, c => Assert.Same(f.T.deck_parents, c.Parent));
        Assert.InRange(f.T.Turn_Change, 0, seats - 1);
        Assert.True(f.T.centerboardtable!.ChildCount <= 6);
    }
}
