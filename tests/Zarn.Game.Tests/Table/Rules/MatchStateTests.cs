using Zarn.Game.Table.Rules;
using static Zarn.Game.Tests.Table.Rules.R;

namespace Zarn.Game.Tests.Table.Rules;

public sealed class MatchStateTests
{
    public static TheoryData<string, Move, RefusalReason> Refused => new()
    {
        { "live", new Play(1, C("9_S")), RefusalReason.OutOfTurn },
        { "live", new Play(0, C("9_D")), RefusalReason.CardNotHeld },
        { "live", new Play(0, C("2_S")), RefusalReason.NotPlayable },
        { "live", new Draw(0), RefusalReason.MustPlay },
        { "live", new NameSuit(0, Suit.Clubs), RefusalReason.SuitChoiceNotAwaited },
        { "live", new CallLastCard(0), RefusalReason.NotOnLastCard },
        { "live", new StartTurn(0), RefusalReason.TurnAlreadyStarted },
        { "live", new TimeOut(1), RefusalReason.OutOfTurn },
        { "live", new Play(5, C("9_S")), RefusalReason.NoSuchSeat },
        { "pending", new Play(0, C("5_H")), RefusalReason.TurnNotStarted },
        { "pending", new Draw(0), RefusalReason.TurnNotStarted },
        { "pending", new TimeOut(0), RefusalReason.TurnNotStarted },
        { "pending", new StartTurn(1), RefusalReason.OutOfTurn },
        { "choice", new StartTurn(0), RefusalReason.SuitChoicePending },
        { "choice", new Play(0, C("5_H")), RefusalReason.SuitChoicePending },
        { "choice", new NameSuit(0, Suit.Clubs), RefusalReason.SuitChoiceNotAwaited },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_move_that_breaks_a_rule_is_refused_with_its_reason_and_changes_nothing(string phase, Move move, RefusalReason reason)
    {
        var p = phase switch { "pending" => MatchPhase.TurnPending, "choice" => MatchPhase.SuitChoice, _ => MatchPhase.TurnLive };
        var m = At("5_H,2_S|9_S,4_D", phase == "choice" ? "11_H" : "9_H", phase: p);
        var before = (m.HandText(0), m.HandText(1), m.Turn, m.Phase, m.Force);
        var result = m.Apply(move);
        Assert.False(result.Accepted);
        Assert.Equal(reason, result.Refusal!.Reason);
        Assert.Empty(result.Events);
        Assert.Equal(0, m.Version);
        Assert.Equal(before, (m.HandText(0), m.HandText(1), m.Turn, m.Phase, m.Force));
    }

    [Fact]
    public void A_refused_card_says_what_is_in_force()
    {
        var refusal = At("5_H,2_S|9_S", "9_H").Apply(new Play(0, C("2_S"))).Refusal!;
        Assert.Equal(new InForce(Suit.Hearts, 9), refusal.Force);
        Assert.Equal(C("2_S"), refusal.Card);
    }

    [Fact]
    public void A_plain_card_becomes_the_card_in_force_and_passes_the_turn_which_starts_with_its_turn_start()
    {
        var m = At("5_H,2_S|9_S,4_D|3_C", "9_H");
        var r = m.Ok(new Play(0, C("5_H")));
        Assert.Equal([new CardPlayed(0, C("5_H"), 1, PlayBy.Player), new TurnPassed(1)], r.Events);
        Assert.Equal((1, MatchPhase.TurnPending, F("5_H"), 1), (m.Turn, m.Phase, m.Force, m.Version));
        Assert.Equal(RefusalReason.TurnNotStarted, m.Apply(new Draw(1)).Refusal!.Reason);
        m.Ok(new StartTurn(1));
        Assert.Equal(MatchPhase.TurnLive, m.Phase);
    }

    [Theory]
    [InlineData(2, "0", 0)] // two seats: whoever plays an ace plays again
    [InlineData(3, "0", 2)]
    [InlineData(3, "2", 1)] // a computer's ace skips the human
    [InlineData(4, "3", 1)]
    public void An_ace_skips_the_next_seat(int seats, string player, int next)
    {
        var seat = int.Parse(player);
        var hands = string.Join("|", Enumerable.Range(0, seats).Select(s => s == seat ? "1_H,2_S" : "3_S,4_S"));
        var m = At(hands, "9_H", turn: seat);
        var r = m.Ok(new Play(seat, C("1_H"), PlayBy.Table));
        Assert.Contains(new SeatSkipped(CardRules.NextSeat(seat, seats)), r.Events);
        Assert.Equal(next, m.Turn);
    }

    [Fact]
    public void An_unanswered_seven_gives_the_next_seat_two_cards_and_its_turn_an_answered_one_gives_nothing()
    {
        var m = At("7_H,2_S|3_S,4_S", "5_H", stock: "8_C,9_C,10_C");
        var r = m.Ok(new Play(0, C("7_H")));
        Assert.Contains(new SevenLaid(0, false), r.Events);
        Assert.Contains(new CardsGiven(1, Cards("8_C,9_C"), GiveReason.DrawTwo), r.Events);
        Assert.Equal((1, 0, "8_C,3_S,4_S,9_C"), (m.Turn, m.Chain, m.HandText(1))); // the second card comes in after the regrouping
        Assert.Equal("10_C", Names(m.Stock));

        var a = At("7_H,2_S|7_S,4_S|5_D", "5_H");
        r = a.Ok(new Play(0, C("7_H")));
        Assert.Contains(new SevenLaid(0, true), r.Events);
        Assert.DoesNotContain(r.Events, e => e is CardsGiven);
        a.Ok(new StartTurn(1));
        Assert.Equal(new Play(1, C("7_S"), PlayBy.Table), a.ComputerMove(1, EasyStrategy.Instance));
        r = a.Ok(new Play(1, C("7_S"), PlayBy.Table));
        Assert.Contains(new SevenLaid(1, false), r.Events);
        Assert.Equal((2, 0, 3), (a.Turn, a.Chain, a.Hand(2).Count));
    }

    [Fact]
    public void Three_sevens_in_a_row_still_give_exactly_two_cards_and_the_chain_starts_again()
    {
        var m = At("7_H,2_S|7_S,3_S|7_D,3_D|5_C,6_C", "7_C", stock: "8_C,9_C,10_C,12_C", chain: 0, turn: 0);
        m.Ok(new Play(0, C("7_H"), PlayBy.Table));
        m.Ok(new StartTurn(1));
        m.Ok(new Play(1, C("7_S"), PlayBy.Table));
        m.Ok(new StartTurn(2));
        var r = m.Ok(new Play(2, C("7_D"), PlayBy.Table));
        Assert.Contains(new SevenLaid(3, false), r.Events);
        Assert.Equal(4, m.Hand(3).Count);
        Assert.Equal(0, m.Chain);
    }

    [Fact]
    public void The_draw_of_two_on_a_new_chain_regroups_after_its_first_card_and_after_both_on_a_longer_one()
    {
        // A new chain: the first card goes in, the hands regroup, the second comes in behind them.
        var fresh = At("7_S,2_S|3_D,4_S", "5_S", stock: "6_H,8_H,9_C");
        fresh.Ok(new Play(0, C("7_S")));
        Assert.Equal("6_H,3_D,4_S,8_H", fresh.HandText(1));
        var chained = At("7_S,2_S|3_D,4_S", "7_D", stock: "6_H,8_H,9_C");
        chained.Ok(new Play(0, C("7_S")));
        Assert.Equal("6_H,8_H,3_D,4_S", chained.HandText(1));
    }

    [Fact]
    public void Holding_a_seven_the_player_who_plays_another_card_on_a_seven_hands_two_cards_to_the_next_seat()
    {
        var m = At("7_C,5_H,2_S|3_S,4_S|9_D", "7_H", stock: "8_C,9_C,10_C");
        var r = m.Ok(new Play(0, C("5_H")));
        Assert.Contains(new CardsGiven(1, Cards("8_C,9_C"), GiveReason.DrawTwo), r.Events);
        Assert.Equal(F("5_H"), m.Force);

        var timer = At("7_C,5_H,2_S|3_S,4_S|9_D", "7_H", stock: "8_C,9_C,10_C");
        timer.Ok(new Play(0, C("5_H"), PlayBy.Table));
        Assert.Equal(2, timer.Hand(1).Count);
    }

    [Fact]
    public void A_jack_waits_for_its_player_to_name_the_suit_and_the_next_seat_then_follows_that_suit()
    {
        var m = At("11_D,5_H|3_S,4_C", "9_H");
        var r = m.Ok(new Play(0, C("11_D")));
        Assert.Contains(new SuitChoiceOpened(0), r.Events);
        Assert.Equal((MatchPhase.SuitChoice, 0, 1), (m.Phase, m.SuitChooser, m.Turn));
        Assert.Equal(RefusalReason.SuitChoiceNotAwaited, m.Apply(new NameSuit(1, Suit.Spades)).Refusal!.Reason);
        m.Ok(new NameSuit(0, Suit.Spades));
        Assert.Equal(new InForce(Suit.Spades, 11), m.Force);
        Assert.Equal(RefusalReason.SuitChoiceNotAwaited, m.Apply(new NameSuit(0, Suit.Clubs)).Refusal!.Reason);
        m.Ok(new StartTurn(1));
        Assert.Equal(["3_S"], m.Playable(1).Select(c => c.Name));

        var computer = At("5_H|11_H,2_C", "9_H", turn: 1);
        computer.Ok(new Play(1, C("11_H"), PlayBy.Table));
        Assert.Equal(new NameSuit(1, Suit.Hearts), computer.ComputerMove(1, EasyStrategy.Instance));
    }

    [Fact]
    public void The_missed_call_penalty_puts_two_cards_from_the_bottom_of_the_draw_pile_in_front_and_a_call_spares_it()
    {
        var m = At("5_H|9_S,4_D", "9_H", stock: "2_C,3_C,4_C", returned: "8_D,6_S", turn: 1, phase: MatchPhase.TurnPending);
        var r = m.Ok(new StartTurn(1));
        Assert.DoesNotContain(r.Events, e => e is CardsGiven); // computer seats call for themselves
        m.Ok(new Play(1, C("9_S"), PlayBy.Table));
        r = m.Ok(new StartTurn(0));
        // The bottom card, then the second of what is left: 8_D then 2_C, each put first.
        Assert.Contains(new CardsGiven(0, Cards("8_D,2_C"), GiveReason.MissedCall), r.Events);
        Assert.Equal("2_C,8_D,5_H", m.HandText(0));
        Assert.Equal("6_S", Names(m.Returned));

        var called = At("5_H|9_S,4_D", "9_H", turn: 1, phase: MatchPhase.TurnPending);
        called.Ok(new CallLastCard(0)); // the call works during another seat's turn
        called.Ok(new StartTurn(1));
        called.Ok(new Play(1, C("9_S"), PlayBy.Table));
        called.Ok(new StartTurn(0));
        Assert.Equal("5_H", called.HandText(0));
        Assert.True(called.HasCalled(0));
    }

    [Fact]
    public void A_seat_the_table_plays_down_to_one_card_is_marked_until_it_holds_two_cards_again()
    {
        var m = At("2_H,3_S,4_S|5_H,6_D|4_D,8_D", "9_H", turn: 1, stock: "2_C,3_C,4_C,5_C,6_C");
        var r = m.Ok(new Play(1, C("5_H"), PlayBy.Table));
        Assert.Contains(new LastCardCalled(1, ByTable: true), r.Events);
        Assert.True(m.Marked(1));
        Assert.False(m.HasCalled(1)); // the marker is not the player's own call
        m.Ok(new StartTurn(2));
        m.Ok(new TimeOut(2));
        m.Ok(new StartTurn(0));
        m.Ok(new Play(0, C("2_H")));
        Assert.True(m.Marked(1));
        m.Ok(new StartTurn(1));
        r = m.Ok(new TimeOut(1));
        Assert.Contains(new LastCardMarkerCleared(1), r.Events);
        Assert.False(m.Marked(1));
    }

    [Fact]
    public void A_time_out_gives_one_random_stock_card_and_passes_the_turn()
    {
        var m = At("5_H,2_S|9_S", "9_C", stock: "2_C,3_H,4_C");
        var r = m.Ok(new TimeOut(0));
        Assert.Contains(new CardsGiven(0, Cards("2_C"), GiveReason.TimeOut), r.Events);
        Assert.Equal(("5_H,2_C,2_S", 1), (m.HandText(0), m.Turn));
    }

    [Fact]
    public void A_drawn_card_that_fits_is_played_at_once_and_takes_effect_one_that_does_not_joins_the_hand()
    {
        var m = At("2_S,3_D|4_S", "9_H", stock: "6_C,1_H");
        var r = m.Ok(new Draw(0));
        Assert.Contains(new CardDrawn(0, C("1_H"), true), r.Events);
        Assert.Contains(new SeatSkipped(1), r.Events);
        Assert.Equal((0, F("1_H"), "3_D,2_S"), (m.Turn, m.Force, m.HandText(0))); // its landing regroups the hands

        var k = At("2_S,3_D|4_S", "9_H", stock: "1_H,6_C");
        k.Ok(new Draw(0));
        Assert.Equal(("6_C,3_D,2_S", 1), (k.HandText(0), k.Turn));

        var jackOnly = At("11_S,3_D|4_S", "9_H", stock: "6_C");
        jackOnly.Ok(new Draw(0));
        Assert.Equal(RefusalReason.OutOfTurn, jackOnly.Apply(new Draw(0)).Refusal!.Reason);
    }

    [Fact]
    public void A_dry_stock_is_refilled_from_the_returned_cards_and_with_none_anywhere_the_draw_passes_the_turn()
    {
        var m = At("2_S|4_S", "9_H", stock: "", returned: "5_D,6_D");
        var r = m.Ok(new Draw(0));
        Assert.Contains(new StockRefilled(2), r.Events);
        Assert.Contains(new CardDrawn(0, C("6_D"), false), r.Events);
        Assert.Equal("5_D", Names(m.Stock));

        var empty = At("2_S|4_S", "9_H", stock: "");
        r = empty.Ok(new Draw(0));
        Assert.Equal([new NothingToDraw(0), new TurnPassed(1)], r.Events);
        r = empty.Ok(new StartTurn(1));
        empty.Ok(new TimeOut(1));
        Assert.Equal("4_S", empty.HandText(1));
    }

    [Fact]
    public void A_refill_on_demand_leaves_under_the_pile_the_cards_still_on_their_way_there()
    {
        var m = At("2_S|4_S", "9_H", stock: "", returned: "5_D,6_D,7_D");
        Assert.Contains(new StockRefilled(2), m.RefillStock(stillOnTheirWay: 1));
        Assert.Equal(("6_D,7_D", "5_D", 0), (Names(m.Stock), Names(m.Returned), m.Version));
        Assert.Empty(m.RefillStock()); // the stock holds cards: nothing happens
    }

    [Fact]
    public void The_discard_pile_keeps_five_cards_and_the_oldest_goes_back_under_the_draw_pile()
    {
        var m = At("5_H,6_H,8_H,10_H,12_H,13_H,2_S,3_S|3_S,4_S", "9_H", stock: "2_C,3_C,4_C,5_C,6_C,8_C,10_C");
        foreach (var name in "5_H,6_H,8_H,10_H,12_H,13_H".Split(','))
        {
            m.Ok(new Play(0, C(name)));
            m.Ok(new StartTurn(1));
            m.Ok(new TimeOut(1));
            m.Ok(new StartTurn(0));
        }
        Assert.Equal("6_H,8_H,10_H,12_H,13_H", Names(m.Discard));
        Assert.Equal("5_H,9_H", Names(m.Returned));
        Assert.Equal("5_H,9_H,10_C", Names(m.DrawPile));
    }

    [Fact]
    public void Emptying_the_hand_wins_at_once_without_the_card_taking_effect_and_nothing_more_is_played()
    {
        var m = At("1_H|3_S,4_S|5_S", "9_H", called: [0]);
        var r = m.Ok(new Play(0, C("1_H")));
        Assert.Equal(new MatchWon(0), r.Events[^1]);
        Assert.DoesNotContain(r.Events, e => e is SeatSkipped);
        Assert.Equal((MatchPhase.Ended, 0), (m.Phase, m.Winner));
        Assert.Equal(RefusalReason.MatchOver, m.Apply(new StartTurn(1)).Refusal!.Reason);
    }

    [Fact]
    public void After_a_time_out_card_has_flown_a_new_chain_draw_of_two_comes_in_after_the_regrouping()
    {
        var m = At("7_S,2_S,4_D|3_D,4_S", "5_S", stock: "6_H,8_H,10_H,12_D,13_C");
        Assert.False(m.SlowFlights);
        m.Ok(new TimeOut(0));
        Assert.True(m.SlowFlights);
        m.Ok(new StartTurn(1));
        m.Ok(new TimeOut(1));
        Assert.Equal("8_H,3_D,4_S", m.HandText(1));
        m.Ok(new StartTurn(0));
        m.Ok(new Play(0, C("7_S")));
        Assert.Equal("8_H,3_D,4_S,10_H,12_D", m.HandText(1));
    }

    [Fact]
    public void The_timer_plays_the_first_card_its_turn_start_marked_and_on_the_first_turn_that_is_the_order_of_the_deal()
    {
        // Always the last stock card: seat 0 is dealt 12_D, 5_D, 1_D, 2_C, 10_C; 13_D is turned up.
        var deck = Cards("2_D,3_D,12_C,13_D,8_C,10_C,6_C,2_C,9_H,1_D,4_S,5_D,13_C,12_D");
        var m = MatchState.Start(2, deck, new LastRandom());
        Assert.Equal(C("13_D"), m.Top);
        Assert.Equal("10_C,2_C,1_D,5_D,12_D", m.HandText(0));
        Assert.Equal("12_D,5_D,1_D", Names(m.MarkedAtTurnStart));
        Assert.Equal(C("12_D"), m.TimerCard(0));
        Assert.Null(m.TimerCard(1));
        m.Ok(new Play(0, C("12_D"), PlayBy.Table));
        m.Ok(new StartTurn(1));
        Assert.Equal(m.Playable(1), m.MarkedAtTurnStart); // later turn starts mark in hand order
    }
}

/// Always the highest place: the stock's top card.
internal sealed class LastRandom : IRulesRandom
{
    public int Range(int minInclusive, int maxExclusive) => Math.Max(minInclusive, maxExclusive - 1);
}
