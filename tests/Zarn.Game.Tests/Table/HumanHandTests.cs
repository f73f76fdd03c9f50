using System.Numerics;
using Zarn.Game.Table;

namespace Zarn.Game.Tests.Table;

public sealed class HumanHandTests
{
    [Theory]
    [InlineData(0, -39, false)]
    [InlineData(0, -40, true)]
    [InlineData(40, 0, true)]
    [InlineData(-28.3, 28.3, true)]
    [InlineData(27, 28, false)]
    public void A_legal_card_is_played_from_forty_canvas_units_in_any_direction_and_comes_back_below(double dx, double dy, bool played)
    {
        var f = new TableFixture();
        f.StartMatch(2);
        f.InForce("9_H");
        f.GiveHand(0, "4_H", "5_C", "6_S");
        f.TurnStart(0);
        var card = f.Card("4_H");
        var before = card.AnchoredPosition;
        f.Drag(card, new Vector2((float)dx, (float)dy));
        Assert.Equal(played, card.Parent == f.T.centerboardtable);
        if (!played)
        {
            Assert.Equal(before, card.AnchoredPosition);
            Assert.Equal(0, f.T.Turn_Change);
        }
        else
        {
            Assert.Equal(1, f.T.Turn_Change);
            Assert.False(f.T.isfillbarstart);
        }
    }

    [Fact]
    public void A_card_that_fits_neither_suit_nor_rank_does_not_follow_the_pointer()
    {
        var f = new TableFixture();
        f.StartMatch(2);
        f.InForce("9_H");
        f.GiveHand(0, "4_C", "5_H");
        f.TurnStart(0);
        var card = f.Card("4_C");
        var before = card.Position;
        f.Host.Step();
        var press = Zarn.Platform.Hosting.HeadlessHost.CenterOf(card.Children[1]);
        f.Host.Press(press);
        f.Host.Step();
        f.Host.Move(press + new Vector2(0, -100));
        f.Host.Step();
        Assert.Equal(before, card.Position);
        f.Host.Release(press + new Vector2(0, -100));
        f.Host.Step();
        Assert.Same(f.Hand(0), card.Parent);
    }

    [Fact]
    public void Playing_another_card_on_a_seven_while_holding_a_seven_gives_the_next_seat_two_cards_and_delays_the_effect()
    {
        var f = new TableFixture();
        f.StartMatch(3);
        f.InForce("7_H");
        f.GiveHand(0, "7_C", "3_H", "5_S");
        f.GiveHand(1, "2_D", "9_D");
        f.TurnStart(0);
        f.PlayByDrag("3_H");
        Assert.True(f.Logic(f.Card("3_H")).Is_seven);
        var left = f.Now();
        f.WaitFor(() => f.Hand(1).ChildCount == 4, 3f);
        var effect = f.WaitFor(() => f.T.whichnumber == "3", 5f);
        Assert.InRange(effect - left, 3.1, 3.2);
        Assert.Equal(1, f.T.Turn_Change);
    }

    [Fact]
    public void A_dragged_card_that_leaves_one_card_without_the_call_takes_effect_three_seconds_later()
    {
        var f = new TableFixture();
        f.StartMatch(2);
        f.InForce("9_H");
        f.GiveHand(0, "4_H", "5_C");
        f.TurnStart(0);
        f.PlayByDrag("4_H");
        var left = f.Now();
        Assert.True(f.Logic(f.Card("4_H")).Is_lastcard);
        var effect = f.WaitFor(() => f.T.whichnumber == "4", 5f);
        Assert.InRange(effect - left, 3.1, 3.2);
    }

    [Fact]
    public void The_human_emptying_the_hand_wins_once_and_the_card_takes_no_effect()
    {
        var f = new TableFixture(coins: 500);
        f.StartMatch(2);
        Assert.Equal("400", f.CoinLabel.Text);
        f.InForce("9_H");
        f.GiveHand(0, "1_H");
        // The call was made, so the turn start hands out no penalty.
        f.T.Button_press = true;
        f.TurnStart(0);
        f.PlayByDrag("1_H");
        f.WaitFor(() => f.T.Winning_Pnl_Offline!.ActiveSelf, 2f);
        f.Seconds(5f);
        Assert.Equal("600", f.CoinLabel.Text);
        Assert.Equal("9", f.T.whichnumber);
        Assert.Equal(1, f.T.Turn_Change);
        Assert.False(f.T.main_player_placeholder!.ActiveSelf);
        Assert.False(f.T.Lose_Pnl_Offline!.ActiveSelf);
    }

    [Fact]
    public void A_computer_seat_emptying_its_hand_makes_the_human_lose_and_moves_no_coins()
    {
        var f = new TableFixture(coins: 500);
        f.StartMatch(2);
        f.InForce("9_H");
        f.GiveHand(1, "4_H");
        f.TurnStart(1);
        f.WaitFor(() => f.T.Lose_Pnl_Offline!.ActiveSelf, 3f);
        f.Seconds(3f);
        Assert.Equal("400", f.CoinLabel.Text);
        Assert.False(f.T.Winning_Pnl_Offline!.ActiveSelf);
    }

    [Fact]
    public void A_draw_is_refused_while_holding_a_card_of_the_suit_or_rank_but_a_lone_fitting_jack_may_draw()
    {
        var f = new TableFixture();
        f.StartMatch(2);
        f.InForce("9_H");
        f.GiveHand(0, "4_H", "5_C");
        f.OnTopOfStock("2_S");
        f.TurnStart(0);
        f.Logic(f.Card("2_S")).deckcard_Get();
        Assert.Contains(f.Card("2_S"), f.T.cardlist);
        Assert.Equal(0, f.T.Turn_Change);

        f.GiveHand(0, "11_C", "5_C");
        f.TurnStart(0);
        f.Logic(f.Card("2_S")).deckcard_Get();
        Assert.DoesNotContain(f.Card("2_S"), f.T.cardlist);
        Assert.Equal(1, f.T.Turn_Change);
    }

    [Fact]
    public void A_drawn_card_that_fits_is_played_at_once_and_takes_effect_two_seconds_later()
    {
        var f = new TableFixture();
        f.StartMatch(2);
        f.InForce("9_H");
        f.GiveHand(0, "4_C", "5_C");
        f.OnTopOfStock("1_H");
        f.TurnStart(0);
        f.Host.Click(f.T.deck_parents!);
        var drawn = f.Now();
        Assert.Same(f.Card("1_H"), f.T.DiscardSequence[^1]);
        Assert.Equal("1", f.T.whichnumber);
        Assert.Equal(1, f.T.Turn_Change);
        Assert.False(f.Logic(f.Card("1_H")).isDragble12);
        // The ace skips seat 1 when its effect comes, two seconds after the draw.
        var effect = f.WaitFor(() => f.T.Turn_Change == 0, 3f);
        Assert.InRange(effect - drawn, 1.98, 2.04);
        Assert.True(f.OnDiscard("1_H"));
        Assert.Equal(2, f.Hand(0).ChildCount);
    }

    [Fact]
    public void A_drawn_card_that_does_not_fit_arrives_after_a_second_and_the_next_turn_starts_after_two_and_a_half()
    {
        var f = new TableFixture();
        f.StartMatch(2);
        f.InForce("9_H");
        f.GiveHand(0, "4_C", "5_S");
        f.OnTopOfStock("2_D");
        f.TurnStart(0);
        f.Host.Click(f.T.deck_parents!);
        var drawn = f.Now() - f.Host.FrameSeconds;
        var arrived = f.WaitFor(() => f.Card("2_D").Parent == f.Hand(0), 2f);
        Assert.InRange(arrived - drawn, 0.99, 1.05);
        Assert.Equal(new[] { "4_C", "2_D", "5_S" }, f.HandNames(0));
        Assert.Equal("Use", f.Card("2_D").Tag);
        var turn = f.WaitFor(() => f.T.isfillbarstart && f.T.Turn_Change == 1 && f.T.Ring(1).FillAmount > 0.99f, 3f);
        Assert.InRange(turn - drawn, 2.48, 2.54);
    }

    [Fact]
    public void A_tap_on_the_pile_and_the_scheduled_draw_never_both_draw_in_one_turn()
    {
        var f = new TableFixture();
        f.StartMatch(2);
        f.InForce("9_H");
        f.GiveHand(0, "4_C", "5_S");
        f.GiveHand(1, "3_S", "6_S");
        f.OnTopOfStock("2_D");
        f.TurnStart(0);
        var stock = f.T.cardlist.Count;
        f.Seconds(1.5f);
        f.Host.Click(f.T.deck_parents!);
        f.Host.Click(f.T.deck_parents!);
        f.Seconds(0.6f);
        Assert.Equal(stock - 1, f.T.cardlist.Count);
        Assert.Equal(2, f.Hand(1).ChildCount);
        f.Seconds(1f);
        Assert.Equal(3, f.Hand(0).ChildCount);
        Assert.All(f.T.cardlist, c => Assert.Same(f.T.deck_parents, c.Parent));
    }

    [Fact]
    public void Each_landed_card_turns_fifty_degrees_less_than_the_one_before()
    {
        var f = new TableFixture();
        f.StartMatch(2);
        f.InForce("9_H");
        var before = f.Card("9_H").EulerAngles.Z;
        f.GiveHand(0, "4_H", "5_C", "6_C");
        f.TurnStart(0);
        f.PlayByDrag("4_H");
        f.Seconds(3.5f);
        var z = f.Card("4_H").EulerAngles.Z;
        Assert.Equal((before - 50f + 360f) % 360f, z, 3);
    }
}
