using Zarn.Game.Table.Rules;

namespace Zarn.Game.Tests.Table.Rules;

/// Short notation for positions: hands as "5_H,7_C|2_S|..." by seat, cards as names.
internal static class R
{
    public static Card C(string name) => Card.Parse(name);

    public static Card[] Cards(string names) =>
        names.Length == 0 ? [] : names.Split(',').Select(n => Card.Parse(n.Trim())).ToArray();

    public static string Names(IEnumerable<Card> cards) => string.Join(",", cards.Select(c => c.Name));

    public static InForce F(string top) => InForce.Of(C(top));

    /// A match at a position; the stock's last card is its top.
    public static MatchState At(string hands, string top, string stock = "2_C,3_C,4_C,5_C,6_C", int turn = 0,
        string returned = "", int chain = 0, MatchPhase phase = MatchPhase.TurnLive, int[]? called = null, IRulesRandom? random = null) =>
        MatchState.At(new TablePosition(hands.Split('|').Select(h => (IReadOnlyList<Card>)Cards(h)).ToArray(), Cards(stock), [C(top)])
        {
            Turn = turn,
            Returned = Cards(returned),
            Chain = chain,
            Phase = phase,
            Called = called ?? [],
        }, random ?? new FirstRandom());

    public static MoveResult Ok(this MatchState m, Move move)
    {
        var result = m.Apply(move);
        Assert.True(result.Accepted, $"{move} refused: {result.Refusal}");
        return result;
    }

    public static string HandText(this MatchState m, int seat) => Names(m.Hand(seat));

    /// Every card of the deck is in exactly one place.
    public static void AssertAllCardsOnce(MatchState m)
    {
        var all = Enumerable.Range(0, m.Seats).SelectMany(m.Hand).Concat(m.Stock).Concat(m.Returned).Concat(m.Discard).ToList();
        Assert.Equal(52, all.Count);
        Assert.Equal(52, all.Distinct().Count());
    }
}

/// Always the lowest place: the stock's first card, the first of the returned cards.
internal sealed class FirstRandom : IRulesRandom
{
    public int Range(int minInclusive, int maxExclusive) => minInclusive;
}
