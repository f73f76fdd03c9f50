/*
 * Checks what a due draw or penalty does when the stock list is empty. Each test starts a match,
 * sets the card in force and the hands, empties cardlist, and then lets the table's clock run. In
 * the first test there are used cards to take back; in the others seat 1 holds the cards, so
 * nothing can be drawn and the turn must still move on.
 */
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
        // The cards are only marked as used and locked against dragging; the turn start must undo
        // both and refill cardlist.
        foreach (var c in returned)
        {
            c.Tag = "Use";
            f.Logic(c).isDragble12 = false;
        }
        f.T.cardlist.Clear();
        f.TurnStart(0);
        f.Seconds(2.05f);
        Assert.Equal(1, f.T.Turn_Change);
        // Neither 2_H nor 3_H fits 9_C, so the human draws one of the returned cards.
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
        // The names were copied to an array first, because GiveHand moves cards between the very
        // holders that AllCards walks.
        f.GiveHand(1, rest);
        Assert.Empty(f.T.cardlist);
        f.TurnStart(0);
        var start = f.Now();
        var passed = f.WaitFor(() => f.T.Turn_Change == 1, 3f);
        // The turn passes after about 2 seconds, and seat 1's timer starts about 2.5 seconds after
        // that.
        Assert.InRange(passed - start, 1.98, 2.03);
        var next = f.WaitFor(() => f.T.isfillbarstart && f.T.Ring(1).Color == Gameplaycontroll.RingOnTurn, 4f);
        Assert.InRange(next - passed, 2.48, 2.53);
        Assert.Equal(2, f.Hand(0).ChildCount);
    }

    public enum Due { DrawTwo, TimeOut, MissedCall }

    // Every card not in the player's hand sits in seat 1's: a penalty due then has nothing to take, and the
    // match goes on as if it had taken its cards.
    [Theory]
    [InlineData(Due.DrawTwo)]
    [InlineData(Due.TimeOut)]
    [InlineData(Due.MissedCall)]
    public void A_penalty_due_with_no_card_left_anywhere_takes_nothing_and_the_turns_go_on(Due due)
    {
        var f = new TableFixture();
        f.StartMatch(2);
        f.InForce("9_H");
        string[] mine = due switch
        {
            Due.DrawTwo => ["7_H", "2_C", "3_C"],
            Due.TimeOut => ["2_C", "3_C"],
            _ => ["5_C"],
        };
        f.GiveHand(0, mine);
        var rest = f.AllCards().Where(c => c.Parent == f.T.deck_parents || c.Parent == f.Hand(1)).Select(c => c.Name).ToArray();
        f.GiveHand(1, rest);
        Assert.Empty(f.T.cardlist);
        var theirs = f.Hand(1).ChildCount;
        if (due == Due.MissedCall)
        {
            // Down to one card without the call: the turn start's penalty finds nothing to give.
            f.TurnStart(0);
            Assert.Equal(["5_C"], f.HandNames(0));
            Assert.Equal(Gameplaycontroll.MissedCallNoCard, f.T.table_notice!.Message);
            Assert.True(f.T.HumanTurnLive);
            return;
        }
        if (due == Due.TimeOut)
        {
            // The full ring alone brings on the time-out: this case neither calls TurnStart nor
            // drags a card.
            f.T.Ring(0).FillAmount = 1f;
        }
        else
        {
            f.TurnStart(0);
            f.PlayByDrag(mine[0]);
        }
        f.WaitFor(() => f.T.Turn_Change == 1 && f.T.isfillbarstart, 16f, "seat 1's turn");
        Assert.Equal(theirs, f.Hand(1).ChildCount);
        // DrawTwo leaves 3 - 1 = 2 cards, since the seven was played; TimeOut leaves both of its
        // 2, with no penalty card added.
        Assert.Equal(mine.Length - (due == Due.TimeOut ? 0 : 1), f.Hand(0).ChildCount);
    }
}
