/*
 * Checks the computer's choices at small set positions and then over whole matches. A test builds
 * a position, asks ComputerMove for a move and compares it exactly. Asking leaves the match where
 * it stands, so two skills can be asked about one position; only Ok applies a move and carries the
 * match on. The memory tests follow Seen and Lacks as moves are applied.
 */
using Zarn.Game.Table.Rules;
using static Zarn.Game.Tests.Table.Rules.R;

namespace Zarn.Game.Tests.Table.Rules;

public sealed class SkillStrategyTests
{
    // Seat 0 chooses at the position; "draw" when it draws instead of playing.
    [Theory]
    [InlineData("Easy", "7_H,9_S,3_C|2_D,3_D,4_D,5_D,6_D", "7_S", "7_H")]
    [InlineData("Normal", "7_H,9_S,3_C|2_D,3_D,4_D,5_D,6_D", "7_S", "9_S")]
    [InlineData("Hard", "7_H,9_S,3_C|2_D,3_D,4_D,5_D,6_D", "7_S", "9_S")]
    [InlineData("Easy", "11_H,9_S,3_C|2_D,3_D,4_D,5_D,6_D", "9_D", "11_H")]
    [InlineData("Normal", "11_H,9_S,3_C|2_D,3_D,4_D,5_D,6_D", "9_D", "9_S")]
    [InlineData("Hard", "11_H,9_S,3_C|2_D,3_D,4_D,5_D,6_D", "9_D", "9_S")]
    [InlineData("Normal", "11_H,3_C,4_C|2_D,3_D,4_D,5_D,6_D", "9_D", "11_H")]
    [InlineData("Hard", "11_H,3_C,4_C|2_D,3_D,4_D,5_D,6_D", "9_D", "draw")]
    [InlineData("Hard", "11_H,3_C,4_C|2_D,3_D", "9_D", "11_H")]
    [InlineData("Hard", "11_H,4_D|2_S,3_S,4_S,5_S,6_S", "9_D", "4_D")]
    public void Each_skill_keeps_or_lays_sevens_and_jacks_as_it_should(string skill, string hands, string top, string expected)
    {
        // Turn and stock are left at their defaults, seat 0 and five clubs, so 3_C can lie in both
        // hand and stock: these positions are not full decks.
        var m = At(hands, top);
        var move = m.ComputerMove(0, ComputerSkills.Of(skill));
        Assert.Equal(expected, move switch
        {
            Play p => p.Card.Name,
            Draw => "draw",
            _ => move?.ToString(),
        });
        // The choice must also pass the rules, since Ok fails on a refused move. A null move has
        // already failed above, where it gives null instead of a name.
        m.Ok(move!);
    }

    [Fact]
    public void Hard_lays_its_seven_at_once_when_every_other_seven_has_been_seen_and_the_next_seat_draws_two()
    {
        // The last card is the top, so 7_S must stand last: 9_S fits it by suit, which leaves a
        // real choice between the seven and the nine.
        var position = new TablePosition([Cards("7_H,9_S,3_C"), Cards("2_D,3_D,4_D,5_D,6_D")], Cards("2_C,3_C,4_C,5_C"), Cards("7_C,7_D,7_S"));
        var m = MatchState.At(position, new FirstRandom());
        Assert.Equal(3, m.Seen.Count(c => c.IsSeven));
        var move = m.ComputerMove(0, HardStrategy.Instance);
        Assert.Equal(new Play(0, C("7_H"), PlayBy.Table), move);
        m.Ok(move!);
        // Five cards and the two drawn make seven, and the draw happens while the seven itself is
        // applied, with no move from seat 1.
        Assert.Equal(7, m.Hand(1).Count);
        // Normal has no memory: one seven held, it keeps it.
        Assert.Equal(new Play(0, C("9_S"), PlayBy.Table), MatchState.At(position, new FirstRandom()).ComputerMove(0, NormalStrategy.Instance));
    }

    [Fact]
    public void Hard_leads_with_the_suit_the_next_seat_was_seen_to_lack_and_forgets_it_once_that_seat_takes_a_card()
    {
        // Seat 0 has neither spade nor two: it draws, and the drawn 5_S fits and is played at once.
        var m = At("4_D,5_D|5_H,13_H,2_S,4_H", "2_S", stock: "8_C,9_C,5_S");
        m.Ok(new Draw(0));
        Assert.Equal([Suit.Spades], m.Lacks(0));
        Assert.Equal(Cards("2_S,5_S"), m.Seen);
        // This move comes before the seat's card: the two questions below still find both 2_S and
        // 5_H in its hand.
        m.Ok(m.ComputerMove(1, HardStrategy.Instance)!);
        // On 5_S both 2_S fits by suit and 5_H by number. Hard takes the spade because seat 0 is
        // known to lack spades; Easy takes the five, which stands first in the hand.
        Assert.Equal(new Play(1, C("2_S"), PlayBy.Table), m.ComputerMove(1, HardStrategy.Instance));
        Assert.Equal(new Play(1, C("5_H"), PlayBy.Table), m.ComputerMove(1, EasyStrategy.Instance));
        m.Ok(new Play(1, C("2_S"), PlayBy.Table));
        // On 2_S seat 0 draws again; the 9_C does not fit, stays in its hand, and the lack is no longer known.
        m.Ok(new StartTurn(0));
        m.Ok(new Draw(0));
        Assert.Empty(m.Lacks(0));
    }

    [Fact]
    public void The_jack_names_the_suit_the_hand_holds_most_of()
    {
        var m = At("11_H,3_C,4_C,9_S|2_D,3_D,4_D,5_D,6_D", "9_D");
        // Once the jack is down, the hand is two clubs and a spade, and the next move asked of
        // seat 0 is a suit, not a card.
        m.Ok(new Play(0, C("11_H"), PlayBy.Table));
        Assert.Equal(new NameSuit(0, Suit.Clubs), m.ComputerMove(0, HardStrategy.Instance));
        Assert.Equal(new NameSuit(0, Suit.Clubs), m.ComputerMove(0, NormalStrategy.Instance));
        Assert.Equal(new NameSuit(0, Suit.Hearts), m.ComputerMove(0, EasyStrategy.Instance));
    }

    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Matches_between_skills_always_finish_with_allowed_moves_and_repeat_for_a_seed(int seats)
    {
        // The remainder goes round the first three names, so with four seats the last seat has the
        // same skill as the first.
        var skills = Enumerable.Range(0, seats).Select(s => ComputerSkills.Of(ComputerSkills.Names[s % 3])).ToArray();
        var random = new SeededRulesRandom(7);
        // One generator runs through all 40 matches, so the repeat needs a fresh one from the same
        // seed. ToList plays them now; a lazy sequence would be played again at each reading, with
        // the generator further on.
        var winners = Enumerable.Range(0, 40).Select(_ => SkillDuel.PlayMatch(skills, random)).ToList();
        Assert.All(winners, w => Assert.NotNull(w.Winner));
        var again = new SeededRulesRandom(7);
        Assert.Equal(winners, Enumerable.Range(0, 40).Select(_ => SkillDuel.PlayMatch(skills, again)));
        var duel = SkillDuel.Play(HardStrategy.Instance, EasyStrategy.Instance, 30, 3);
        Assert.Equal((30, 0), (duel.FirstWins + duel.SecondWins, duel.Unfinished));
    }

    /// <summary>
    /// Names are matched by exact case, so "hard" falls back to Easy, as the empty name and null
    /// do.
    /// </summary>
    [Theory]
    [InlineData("Easy", "Easy")]
    [InlineData("Normal", "Normal")]
    [InlineData("Hard", "Hard")]
    [InlineData("", "Easy")]
    [InlineData("hard", "Easy")]
    [InlineData(null, "Easy")]
    public void A_skill_is_found_by_its_name_and_anything_else_is_Easy(string? name, string expected) =>
        Assert.Equal(expected, ComputerSkills.Of(name).Name);
}
