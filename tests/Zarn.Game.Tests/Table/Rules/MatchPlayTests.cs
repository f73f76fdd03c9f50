using Zarn.Game.Table.Rules;
using static Zarn.Game.Tests.Table.Rules.R;

namespace Zarn.Game.Tests.Table.Rules;

public sealed class MatchPlayTests
{
    [Theory]
    [InlineData(2, 41)]
    [InlineData(3, 36)]
    [InlineData(4, 31)]
    public void The_deal_gives_five_cards_to_every_seat_and_turns_up_a_card_that_is_no_seven(int seats, int stock)
    {
        for (var seed = 1; seed <= 40; seed++)
        {
            var deck = Deck.Shuffle(Card.FullDeck, new SeededRulesRandom(seed));
            var m = MatchState.Start(seats, deck, new SeededRulesRandom(seed + 1000));
            Assert.All(Enumerable.Range(0, seats), s => Assert.Equal(5, m.Hand(s).Count));
            Assert.Equal(stock, m.Stock.Count);
            Assert.False(m.Top.IsSeven);
            Assert.Equal(InForce.Of(m.Top), m.Force);
            Assert.Equal((0, MatchPhase.TurnLive), (m.Turn, m.Phase));
            AssertAllCardsOnce(m);
            var again = MatchState.Start(seats, deck, new SeededRulesRandom(seed + 1000));
            Assert.Equal(Enumerable.Range(0, seats).Select(m.HandText), Enumerable.Range(0, seats).Select(again.HandText));
        }
    }

    [Theory]
    [InlineData(2, 19)]
    [InlineData(3, 29)]
    [InlineData(4, 39)]
    public void The_scripted_deck_deals_every_second_card_and_turns_up_the_card_after_them(int seats, int turnedUp)
    {
        var deck = Card.FullDeck;
        var m = MatchState.Start(seats, deck, new SeededRulesRandom(5), scripted: true);
        var dealt = Enumerable.Range(0, seats).SelectMany(m.Hand).ToHashSet();
        Assert.Equal(Enumerable.Range(0, 5 * seats).Select(i => deck[2 * i]).ToHashSet(), dealt);
        Assert.Equal(deck[turnedUp], m.Top);
        // Seat 0 took deck positions 0, 2s, 4s ...; the arrangement put its hearts first.
        Assert.Equal(Enumerable.Range(0, 5).Select(i => deck[2 * i * seats]).ToHashSet(), m.Hand(0).ToHashSet());
    }

    [Fact]
    public void The_card_the_table_still_held_counts_for_the_turned_up_card_chain()
    {
        var m = MatchState.Start(2, Card.FullDeck, new SeededRulesRandom(1), scripted: true, carriedRank: Card.FullDeck[19].Rank, carriedChain: 2);
        Assert.Equal(3, m.Chain);
        Assert.Equal(0, MatchState.Start(2, Card.FullDeck, new SeededRulesRandom(1), scripted: true, carriedRank: 0, carriedChain: 2).Chain);
    }

    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Whole_matches_play_out_on_the_rules_alone_and_no_card_is_ever_lost_or_doubled(int seats)
    {
        var wins = new int[seats];
        for (var seed = 1; seed <= 60; seed++)
        {
            var choices = new Random(seed);
            var random = new SeededRulesRandom(seed);
            var m = MatchState.Start(seats, Deck.Shuffle(Card.FullDeck, random), random);
            var moves = 0;
            while (m.Phase != MatchPhase.Ended)
            {
                Assert.True(++moves < 5000, $"seed {seed}: the match does not end");
                var move = HumanMove(m, choices) ?? NextComputerMove(m);
                var version = m.Version;
                var result = m.Ok(move);
                Assert.Equal(version + 1, result.Version);
                AssertAllCardsOnce(m);
                Assert.True(m.Discard.Count <= CardRules.MaxDiscardCards);
            }
            Assert.Empty(m.Hand(m.Winner!.Value));
            wins[m.Winner.Value]++;
        }
        Assert.True(wins[0] > 0 && wins.Skip(1).Sum() > 0, $"wins by seat: {string.Join(",", wins)}");
    }

    // Seat 0 plays like a person: any playable card, the call made most of the time, now and then the timer.
    private static Move? HumanMove(MatchState m, Random choices)
    {
        if (m.Hand(0).Count == 1 && !m.HasCalled(0) && choices.Next(4) > 0 && m.Phase != MatchPhase.Ended)
        {
            return new CallLastCard(0);
        }
        if (m.Phase == MatchPhase.SuitChoice && m.SuitChooser == 0)
        {
            return new NameSuit(0, Suits.All[choices.Next(4)]);
        }
        if (m.Turn != 0 || m.Phase != MatchPhase.TurnLive)
        {
            return null;
        }
        var playable = m.Playable(0);
        if (choices.Next(20) == 0)
        {
            return new TimeOut(0);
        }
        if (playable.Count > 0)
        {
            return new Play(0, playable[choices.Next(playable.Count)]);
        }
        return CardRules.MayDraw(m.Hand(0), m.Force) ? new Draw(0) : new TimeOut(0);
    }

    private static Move NextComputerMove(MatchState m)
    {
        var seat = m.Phase == MatchPhase.SuitChoice ? m.SuitChooser : m.Turn;
        return m.ComputerMove(seat, EasyStrategy.Instance) ?? throw new InvalidOperationException($"no move for seat {seat}");
    }
}
