using Zarn.Game.Table;

namespace Zarn.Game.Tests.Table;

public sealed class StockTests
{
    [Fact]
    public void An_empty_stock_takes_back_the_cards_under_the_draw_pile_and_the_draw_goes_on()
    {
        var f = new TableFixture();
        f.StartMatch(2);
        f.InForce("9_C");
        f.GiveHand(0, "2_H", "3_H");
        var returned = f.T.cardlist.ToList();
        foreach (var c in returned)
        {
            c.Tag = "Use";
            f.Logic(c).isDragble12 = false;
        }
        f.T.cardlist.Clear();
        f.TurnStart(0);
        f.Seconds(2.05f);
        Assert.Equal(1, f.T.Turn_Change);
        Assert.Equal(returned.Count - 1, f.T.cardlist.Count);
        Assert.All(f.T.cardlist, c =>
        {
            Assert.Same(f.T.deck_parents, c.Parent);
            Assert.Equal("Deck", c.Tag);
            Assert.True(f.Logic(c).isDragble12);
        });
    }

    [Fact]
    public void With_no_card_left_anywhere_a_due_draw_passes_the_turn_as_a_draw_would()
    {
        var f = new TableFixture();
        f.StartMatch(2);
        f.InForce("9_C");
        f.GiveHand(0, "2_H", "3_H");
        // Every other card goes to seat 1, so neither stock nor pile holds one.
        var rest = f.AllCards().Where(c => c.Parent == f.T.deck_parents || c.Parent == f.Hand(1)).Select(c => c.Name).ToArray();
        f.GiveHand(1, rest);
        Assert.Empty(f.T.cardlist);
        f.TurnStart(0);
        var start = f.Now();
        var passed = f.WaitFor(() => f.T.Turn_Change == 1, 3f);
        Assert.InRange(passed - start, 1.98, 2.03);
        var next = f.WaitFor(() => f.T.isfillbarstart && f.T.Ring(1).Color == Gameplaycontroll.RingOnTurn, 4f);
        Assert.InRange(next - passed, 2.48, 2.53);
        Assert.Equal(2, f.Hand(0).ChildCount);
    }
}
