namespace Zarn.Game.Tests.Table;

public sealed class EffectTests
{
    [Fact]
    public void With_two_seats_the_player_of_an_ace_plays_again_two_seconds_after_it_lands()
    {
        var f = new TableFixture();
        f.StartMatch(2);
        f.InForce("9_H");
        f.GiveHand(0, "1_H", "4_C", "5_S");
        f.TurnStart(0);
        f.PlayByDrag("1_H");
        var landed = f.WaitFor(() => f.T.whichnumber == "1", 2f);
        Assert.Equal(0, f.T.Turn_Change);
        Assert.True(f.T.RulesAssignIMG!.SceneObject.ActiveSelf);
        Assert.Same(f.T.skip_sprite, f.T.RulesAssignIMG.Picture);
        var started = f.WaitFor(() => f.T.HumanTurnLive, 3f);
        Assert.InRange(started - landed, 1.98, 2.03);
        Assert.False(f.T.RulesAssignIMG.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_computer_ace_skips_the_human_and_the_seat_after_the_human_plays_next()
    {
        var f = new TableFixture();
        f.StartMatch(3);
        f.InForce("9_S");
        f.GiveHand(2, "1_S", "4_C");
        f.TurnStart(2);
        f.WaitFor(() => f.T.whichnumber == "1", 3f);
        Assert.Equal(1, f.T.Turn_Change);
    }

    [Fact]
    public void A_seven_on_a_five_gives_the_next_seat_two_cards_a_second_apart_and_its_turn_starts_three_seconds_later()
    {
        var f = new TableFixture();
        f.StartMatch(2);
        f.InForce("5_H");
        f.GiveHand(0, "7_H", "4_C", "2_S");
        f.GiveHand(1, "2_D", "3_D");
        f.TurnStart(0);
        f.PlayByDrag("7_H");
        var effect = f.WaitFor(() => f.T.whichnumber == "7", 2f);
        Assert.Same(f.T.draw2_sprite, f.T.RulesAssignIMG!.Picture);
        f.Host.Step(2);
        Assert.Equal(2, f.Hand(1).ChildCount);
        var first = f.WaitFor(() => f.Hand(1).ChildCount == 3, 2f);
        var second = f.WaitFor(() => f.Hand(1).ChildCount == 4, 3f);
        Assert.InRange(second - first, 0.95, 1.05);
        var turn = f.WaitFor(() => f.T.isfillbarstart, 5f);
        Assert.InRange(turn - effect, 2.98, 3.03);
        Assert.Equal(4, f.Hand(1).ChildCount);
        Assert.Equal(0, f.T.How_many_time_seven);
    }

    [Fact]
    public void The_third_seven_in_a_row_gives_exactly_two_cards_and_the_turn_starts_seven_seconds_later()
    {
        var f = new TableFixture();
        f.StartMatch(4);
        f.InForce("7_D");
        f.T.How_many_time_seven = 1;
        f.GiveHand(0, "7_S", "4_C", "2_S");
        f.GiveHand(1, "2_D", "3_D");
        f.TurnStart(0);
        f.PlayByDrag("7_S");
        var effect = f.WaitFor(() => f.T.whichcolor == "S", 2f);
        var turn = f.WaitFor(() => f.T.isfillbarstart, 10f);
        Assert.InRange(turn - effect, 6.98, 7.03);
        Assert.Equal(4, f.Hand(1).ChildCount);
        Assert.Equal(1, f.T.Turn_Change);
    }

    [Fact]
    public void A_five_on_a_five_and_then_a_seven_of_the_same_suit_counts_zero_for_the_seven()
    {
        var f = new TableFixture();
        f.StartMatch(2);
        f.InForce("3_C");
        f.T.cardcolor(f.Card("5_C"));
        Assert.Equal(0, f.T.How_many_time_seven);
        f.T.cardcolor(f.Card("5_H"));
        Assert.Equal(1, f.T.How_many_time_seven);
        f.T.cardcolor(f.Card("7_H"));
        Assert.Equal(0, f.T.How_many_time_seven);
        Assert.Equal("7", f.T.whichnumber);
        Assert.Equal("H", f.T.whichcolor);
    }

    [Fact]
    public void A_seven_when_the_next_seat_holds_a_seven_draws_nothing_shows_no_banner_and_the_turn_starts_two_seconds_later()
    {
        var f = new TableFixture();
        f.StartMatch(2);
        f.InForce("5_H");
        f.GiveHand(0, "7_H", "4_C", "2_S");
        f.GiveHand(1, "7_C", "3_D");
        f.TurnStart(0);
        f.PlayByDrag("7_H");
        var effect = f.WaitFor(() => f.T.whichnumber == "7", 2f);
        Assert.True(f.T.nextplayer_havesevenno);
        Assert.False(f.T.RulesAssignIMG!.SceneObject.ActiveSelf);
        var turn = f.WaitFor(() => f.T.isfillbarstart, 5f);
        Assert.InRange(turn - effect, 1.98, 2.03);
        Assert.Equal(2, f.Hand(1).ChildCount);
        // The computer answers with its seven: the human now draws two.
        f.WaitFor(() => f.OnDiscard("7_C"), 3f);
        f.WaitFor(() => f.Hand(0).ChildCount == 4, 3f);
    }

    [Fact]
    public void The_human_answering_a_computers_seven_with_a_seven_passes_two_cards_on_and_the_chain_waits_five_seconds()
    {
        var f = new TableFixture();
        f.StartMatch(2);
        f.InForce("5_D");
        f.GiveHand(1, "7_D", "9_S", "10_S");
        f.GiveHand(0, "7_H", "2_C", "4_C");
        f.TurnStart(1);
        f.WaitFor(() => f.T.HumanTurnLive, 6f, "the human's turn");
        // Holding a seven, the human draws nothing and may answer.
        Assert.Equal(3, f.Hand(0).ChildCount);
        Assert.Equal(["7_H"], f.T.dropable_card.Select(c => c.Name));
        f.PlayByDrag("7_H");
        // A chain of two sevens: the turn after the draw waits 2 × 1 + 3 seconds.
        var effect = f.WaitFor(() => f.T.whichcolor == "H", 2f);
        var turn = f.WaitFor(() => f.T.isfillbarstart, 7f);
        Assert.InRange(turn - effect, 4.98, 5.03);
        Assert.Equal(4, f.Hand(1).ChildCount);
        Assert.Equal(2, f.Hand(0).ChildCount);
    }

    [Fact]
    public void When_the_timer_plays_another_card_for_a_human_holding_a_seven_nobody_draws_two()
    {
        var f = new TableFixture();
        f.StartMatch(2);
        f.InForce("5_D");
        f.GiveHand(1, "7_D", "9_S", "10_S", "12_S");
        f.GiveHand(0, "3_D", "7_S", "2_C");
        f.TurnStart(1);
        f.WaitFor(() => f.T.HumanTurnLive, 6f, "the human's turn");
        f.WaitFor(() => f.OnDiscard("3_D"), 12f, "the timer's play");
        f.WaitFor(() => f.T.Turn_Change == 1 && f.T.isfillbarstart, 4f, "seat 1's turn");
        Assert.Equal(3, f.Hand(1).ChildCount);
        Assert.Equal("3", f.T.whichnumber);
        Assert.Equal(0, f.T.How_many_time_seven);
    }

    [Fact]
    public void After_a_jack_no_turn_starts_until_the_suit_is_chosen()
    {
        var f = new TableFixture();
        f.StartMatch(2);
        f.InForce("5_H");
        f.GiveHand(0, "11_C", "4_C", "2_S");
        f.GiveHand(1, "3_C", "8_H");
        f.TurnStart(0);
        f.PlayByDrag("11_C");
        f.WaitFor(() => f.T.anytoanypnl!.ActiveSelf, 2f);
        f.Seconds(15f);
        Assert.True(f.T.HumanChoosesSuit);
        Assert.False(f.T.IsInvoking(nameof(Zarn.Game.Table.Gameplaycontroll.Readytodrop)));
        Assert.False(f.T.isfillbarstart);
        Assert.Equal(1, f.T.Turn_Change);
        Assert.Equal(2, f.Hand(1).ChildCount);
    }
}
