namespace Zarn.Game.Table.Rules;

/// The two ways the table puts a hand in suit order. Ranks are never sorted.
public static class HandOrder
{
    /// The start-of-match arrangement: three passes that each move every card of one suit to the front, diamonds,
    /// then clubs, then hearts. Hearts, clubs, diamonds, spades; within hearts, clubs and diamonds the order is
    /// reversed, the spades keep theirs.
    public static void StartOfMatch<T>(IList<T> hand, Func<T, Suit> suitOf)
    {
        MoveToFront(hand, suitOf, Suit.Diamonds);
        MoveToFront(hand, suitOf, Suit.Clubs);
        MoveToFront(hand, suitOf, Suit.Hearts);
    }

    /// The regrouping after a draw: hearts, clubs, diamonds, spades, each suit keeping the order it had.
    public static void Regroup<T>(IList<T> hand, Func<T, Suit> suitOf)
    {
        var n = 0;
        n = Group(hand, suitOf, Suit.Hearts, n);
        n = Group(hand, suitOf, Suit.Clubs, n);
        Group(hand, suitOf, Suit.Diamonds, n);
    }

    public static void StartOfMatch(IList<Card> hand) => StartOfMatch(hand, c => c.Suit);

    public static void Regroup(IList<Card> hand) => Regroup(hand, c => c.Suit);

    private static void MoveToFront<T>(IList<T> hand, Func<T, Suit> suitOf, Suit suit)
    {
        // Visiting by index while cards jump to the front still visits every card once: the cards before the
        // visited one shift along with it.
        for (var i = 0; i < hand.Count; i++)
        {
            var card = hand[i];
            if (suitOf(card) == suit)
            {
                hand.RemoveAt(i);
                hand.Insert(0, card);
            }
        }
    }

    private static int Group<T>(IList<T> hand, Func<T, Suit> suitOf, Suit suit, int n)
    {
        for (var i = n; i < hand.Count; i++)
        {
            var card = hand[i];
            if (suitOf(card) == suit)
            {
                hand.RemoveAt(i);
                hand.Insert(n, card);
                n++;
            }
        }
        return n;
    }
}
