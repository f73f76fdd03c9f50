using Zarn.Game.Table.Rules;
using static Zarn.Game.Tests.Table.Rules.R;

namespace Zarn.Game.Tests.Table.Rules;

public sealed class CardRulesTests
{
    [Fact]
    public void Every_card_name_reads_back_to_its_card_and_the_deck_holds_each_card_once()
    {
        Assert.Equal(52, Card.FullDeck.Distinct().Count());
        foreach (var card in Card.FullDeck)
        {
            Assert.Equal(card, Card.Parse(card.Name));
        }
        Assert.Equal("7_H", new Card(7, Suit.Hearts).Name);
        Assert.Equal("11_D", new Card(11, Suit.Diamonds).Name);
        Assert.Equal(new Card(13, Suit.Clubs), Card.Parse("13_C"));
    }

    [Theory]
    [InlineData("0_H")]
    [InlineData("14_S")]
    [InlineData("07_H")]
    [InlineData("7H")]
    [InlineData("7_X")]
    [InlineData("7_")]
    [InlineData("_H")]
    [InlineData("7_HH")]
    [InlineData("-1_C")]
    [InlineData("")]
    public void A_text_that_is_not_a_card_name_is_refused(string name) => Assert.False(Card.TryParse(name, out _));

    [Theory]
    [InlineData("5_H", "9_H", null, true)] // suit
    [InlineData("9_C", "9_H", null, true)] // rank
    [InlineData("11_S", "9_H", null, true)] // a jack on anything
    [InlineData("5_S", "9_H", null, false)]
    [InlineData("7_C", "7_H", null, true)] // a seven answers a seven
    [InlineData("5_D", "11_H", "D", true)] // the suit named after a jack
    [InlineData("5_H", "11_H", "D", false)] // the jack's own suit no longer counts
    [InlineData("11_C", "11_H", "D", true)] // the jack's rank still does
    public void The_legality_test_takes_the_suit_the_rank_or_a_jack(string card, string top, string? named, bool playable)
    {
        var force = F(top);
        if (named != null && Suits.TryParse(named, out var suit))
        {
            force = force with { Suit = suit };
        }
        Assert.Equal(playable, CardRules.IsPlayable(C(card), force));
        var why = CardRules.WhyNotPlayable(C(card), force);
        Assert.Equal(playable, why == null);
        if (why != null)
        {
            Assert.Equal(RefusalReason.NotPlayable, why.Reason);
            Assert.Equal(force, why.Force);
            Assert.Equal(C(card), why.Card);
        }
    }

    [Theory]
    [InlineData("2_S,11_D", "9_H", true)] // a jack alone does not stop a draw
    [InlineData("2_S,3_H", "9_H", false)]
    [InlineData("9_S", "9_H", false)]
    [InlineData("", "9_H", true)]
    public void A_seat_may_draw_only_without_a_card_of_the_suit_or_rank_in_force(string hand, string top, bool mayDraw) =>
        Assert.Equal(mayDraw, CardRules.MayDraw(Cards(hand), F(top)));

    [Theory]
    [InlineData(1, CardEffect.Skip)]
    [InlineData(7, CardEffect.DrawTwo)]
    [InlineData(11, CardEffect.SuitChoice)]
    [InlineData(2, CardEffect.None)]
    [InlineData(12, CardEffect.None)]
    [InlineData(13, CardEffect.None)]
    public void Three_ranks_have_an_effect(int rank, CardEffect effect) => Assert.Equal(effect, CardRules.EffectOf(rank));

    [Theory]
    [InlineData(0, 2, 1)]
    [InlineData(1, 2, 0)]
    [InlineData(2, 3, 0)]
    [InlineData(2, 4, 3)]
    [InlineData(3, 4, 0)]
    public void The_turn_passes_to_the_next_higher_seat_and_wraps(int seat, int seats, int next) =>
        Assert.Equal(next, CardRules.NextSeat(seat, seats));

    [Theory]
    [InlineData(0, "5_C", "5_H", 1)] // a five on a five counts too
    [InlineData(1, "5_H", "7_H", 0)] // a new rank starts again
    [InlineData(0, "7_S", "7_H", 1)]
    [InlineData(1, "7_H", "7_D", 2)]
    public void The_chain_counts_plays_that_repeat_the_rank_in_force(int before, string top, string landed, int after) =>
        Assert.Equal(after, CardRules.ChainAfter(before, C(top).Rank, C(landed)));

    [Theory]
    [InlineData("7_S", "7_D,2_H", false, true)]
    [InlineData("7_S", "2_H", true, false)]
    [InlineData("7_S", "", true, true)] // an empty hand keeps what was known
    [InlineData("5_S", "7_D", true, false)] // only a seven asks
    public void A_landed_seven_asks_whether_the_seat_on_turn_holds_a_seven(string landed, string hand, bool before, bool holds) =>
        Assert.Equal(holds, CardRules.NextHoldsSeven(C(landed), Cards(hand), before));

    [Theory]
    [InlineData("5_H", "7_C,5_H", "7_H", true)]
    [InlineData("7_C", "7_C,5_H", "7_H", false)] // a seven continues the chain
    [InlineData("5_H", "5_H,2_S", "7_H", false)] // no seven held
    [InlineData("5_H", "7_C,5_H", "9_H", false)] // no seven in force
    public void Holding_a_seven_on_a_seven_and_playing_another_card_hands_the_two_on(string played, string hand, string top, bool passes) =>
        Assert.Equal(passes, CardRules.PassesDrawTwoOn(C(played), Cards(hand), F(top)));

    [Theory]
    [InlineData("13_H,1_H,5_H", "9_H", "1_H")]
    [InlineData("12_S,11_D,3_S", "3_H", "11_D")]
    [InlineData("13_C,13_H", "13_D", "13_H")]
    [InlineData("7_C,1_H", "7_H", "7_C")]
    [InlineData("2_H,11_C,5_H,3_S", "7_H", "11_C")]
    [InlineData("12_D,12_H", "12_C", "12_H")]
    [InlineData("11_S,12_H,11_D", "2_H", "12_H")] // a queen beats a jack
    [InlineData("11_S,3_C,11_D", "2_H", "11_D")] // of two jacks the later
    [InlineData("4_H,1_C,9_H,1_H", "2_H", "1_H")] // the first playable ace
    [InlineData("3_S,5_S", "9_H", null)]
    public void The_easy_computer_plays_a_seven_on_a_seven_else_an_ace_else_the_last_highest_rank(string hand, string top, string? expected)
    {
        var view = new ChoiceView(1, Cards(hand), CardRules.Playable(Cards(hand), F(top)), F(top), 0, [5, 3]);
        Assert.Equal(expected, EasyStrategy.Instance.ChooseCard(view)?.Name);
        Assert.Equal(Suit.Diamonds, EasyStrategy.Instance.ChooseSuit(view, C("11_D")));
    }

    [Fact]
    public void The_start_of_match_arrangement_reverses_within_hearts_clubs_diamonds_and_the_regrouping_keeps_order()
    {
        var hand = Cards("3_S,5_H,9_D,2_C,11_H,7_D,1_C,4_S,13_H,6_D").ToList();
        HandOrder.StartOfMatch(hand);
        Assert.Equal("13_H,11_H,5_H,1_C,2_C,6_D,7_D,9_D,3_S,4_S", Names(hand));

        hand = Cards("3_S,5_H,9_D,2_C,11_H,7_D,1_C,4_S,13_H,6_D").ToList();
        HandOrder.Regroup(hand);
        Assert.Equal("5_H,11_H,13_H,2_C,1_C,9_D,7_D,6_D,3_S,4_S", Names(hand));
        var again = hand.ToList();
        HandOrder.Regroup(again);
        Assert.Equal(hand, again);
    }

    [Fact]
    public void The_shuffle_and_the_deal_are_fixed_by_their_random_numbers()
    {
        var a = Deck.Shuffle(Card.FullDeck, new SeededRulesRandom(7));
        var b = Deck.Shuffle(Card.FullDeck, new SeededRulesRandom(7));
        Assert.Equal(a, b);
        Assert.Equal(52, a.Distinct().Count());
        Assert.NotEqual(Card.FullDeck, a);
        Assert.NotEqual(a, Deck.Shuffle(Card.FullDeck, new SeededRulesRandom(8)));
    }
}
