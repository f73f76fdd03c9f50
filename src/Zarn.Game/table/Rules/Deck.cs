namespace Zarn.Game.Table.Rules;

/// Uniform random integers for the rules: the shuffle, the deal, the turned-up card, the draw of two, the time-out
/// card and the refilled stock. The same numbers give the same match.
public interface IRulesRandom
{
    /// A uniform integer in [minInclusive, maxExclusive); minInclusive when the range is empty.
    int Range(int minInclusive, int maxExclusive);
}

/// Rules randomness from a seed, for a table that has no engine (a server, a test).
public sealed class SeededRulesRandom(int seed) : IRulesRandom
{
    private readonly Random _random = new(seed);

    public int Range(int minInclusive, int maxExclusive) =>
        maxExclusive <= minInclusive ? minInclusive : _random.Next(minInclusive, maxExclusive);
}

/// The deck and the deal.
public static class Deck
{
    /// Tries at a turned-up card that is not a seven before the last one drawn is taken anyway.
    public const int TurnUpTries = 10_000;

    /// The shuffle: one card after another taken from a uniformly random place of what is left.
    public static List<T> Shuffle<T>(IReadOnlyList<T> ordered, IRulesRandom random)
    {
        var placer = new List<T>(ordered);
        var shuffled = new List<T>(ordered.Count);
        while (placer.Count > 0)
        {
            var k = random.Range(0, placer.Count);
            shuffled.Add(placer[k]);
            placer.RemoveAt(k);
        }
        return shuffled;
    }

    /// Where the next dealt card comes from in the stock list: a random place, or, with the scripted deck of the
    /// first match, the place of the deal step (so every second card of the script is dealt).
    public static int DealIndex(int step, int stockCount, bool scripted, IRulesRandom random) =>
        scripted ? step : random.Range(0, stockCount);

    /// The place of the turned-up card after the deal: with the scripted deck the place of the last deal step;
    /// otherwise random places are drawn until one holds no seven.
    public static int TurnUpIndex<T>(IReadOnlyList<T> stock, int step, bool scripted, Func<T, bool> isSeven, IRulesRandom random)
    {
        if (scripted)
        {
            return step;
        }
        var k = random.Range(0, stock.Count);
        for (var tries = 0; isSeven(stock[k]) && tries < TurnUpTries; tries++)
        {
            k = random.Range(0, stock.Count);
        }
        return k;
    }

    /// The seat that receives the card of a deal step; five passes in seat order.
    public static int DealSeat(int step, int seats) => step % seats;

    /// Cards dealt in all: five to every seat.
    public static int DealtCards(int seats) => CardRules.CardsPerSeat * seats;
}

/// Dealt hands (in the order the cards arrived, before the start-of-match arrangement), the stock left and the
/// turned-up card.
public sealed record Deal(IReadOnlyList<IReadOnlyList<Card>> Hands, IReadOnlyList<Card> Stock, Card TurnedUp);
