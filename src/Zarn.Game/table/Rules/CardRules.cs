namespace Zarn.Game.Table.Rules;

/// What a landed card does.
public enum CardEffect
{
    /// Any rank without an effect: the turn simply passes.
    None,

    /// An ace: the next seat loses its turn.
    Skip,

    /// A seven: the next seat draws two unless it holds a seven to answer with.
    DrawTwo,

    /// A jack: its player names the suit in force.
    SuitChoice,
}

/// When a draw of two regroups the hands, against the two cards coming in.
public enum DrawTwoRegrouping
{
    AfterFirst,
    AfterBoth,
    BeforeBoth,
}

/// The card in force: the suit every play must follow and the rank it may match. The suit is missing only
/// before the first card is turned up.
public readonly record struct InForce(Suit? Suit, int Rank)
{
    public static InForce Of(Card card) => new(card.Suit, card.Rank);
}

/// The table's rules as plain functions of cards and counts; no scene, clock or picture.
public static class CardRules
{
    public const int CardsPerSeat = 5;
    public const int MinSeats = 2;
    public const int MaxSeats = 4;
    public const int DrawTwoCards = 2;
    public const int MissedCallPenaltyCards = 2;
    public const int TimeOutPenaltyCards = 1;

    /// Cards the discard pile keeps; older ones go back under the draw pile.
    public const int MaxDiscardCards = 5;

    /// The legality test: the suit in force, the rank in force, or a jack.
    public static bool IsPlayable(Card card, InForce force) =>
        card.Suit == force.Suit || card.Rank == force.Rank || card.IsJack;

    /// Suit or rank in force only, jacks not counted: a seat holding such a card may not draw.
    public static bool MatchesSuitOrRank(Card card, InForce force) => card.Suit == force.Suit || card.Rank == force.Rank;

    /// Why a card may not be played on the card in force, or null when it may.
    public static Refusal? WhyNotPlayable(Card card, InForce force) =>
        IsPlayable(card, force) ? null : Refusal.NotPlayable(card, force);

    /// Whether the seat holding this hand may draw: only when no card follows the suit or rank in force.
    public static bool MayDraw(IReadOnlyList<Card> hand, InForce force)
    {
        for (var i = 0; i < hand.Count; i++)
        {
            if (MatchesSuitOrRank(hand[i], force))
            {
                return false;
            }
        }
        return true;
    }

    /// The playable cards of a hand, in hand order.
    public static List<Card> Playable(IEnumerable<Card> hand, InForce force)
    {
        var playable = new List<Card>();
        foreach (var card in hand)
        {
            if (IsPlayable(card, force))
            {
                playable.Add(card);
            }
        }
        return playable;
    }

    public static CardEffect EffectOf(int rank) => rank switch
    {
        Card.Ace => CardEffect.Skip,
        Card.Seven => CardEffect.DrawTwo,
        Card.Jack => CardEffect.SuitChoice,
        _ => CardEffect.None,
    };

    /// The seat after this one: the next higher seat, wrapping to 0. The order never reverses.
    public static int NextSeat(int seat, int seats) => seat + 1 >= seats ? 0 : seat + 1;

    /// The seat before this one: the seat that played the card whose effect is now applied.
    public static int PreviousSeat(int seat, int seats) => seat == 0 ? seats - 1 : seat - 1;

    /// The chain count once a card lands: one more when it repeats the rank in force, otherwise 0.
    public static int ChainAfter(int chainBefore, int rankBefore, Card landed) => landed.Rank == rankBefore ? chainBefore + 1 : 0;

    /// Whether a landed seven can be answered: the seat now on turn holds a seven. An empty hand keeps what was known.
    public static bool NextHoldsSeven(Card landed, IReadOnlyList<Card> nextHand, bool before)
    {
        if (!landed.IsSeven)
        {
            return false;
        }
        return nextHand.Count == 0 ? before : HoldsSeven(nextHand);
    }

    /// A player who holds a seven while a seven is in force and plays another card of their own choice hands the
    /// two cards on: the seat after them draws two.
    public static bool PassesDrawTwoOn(Card played, IReadOnlyList<Card> handBeforePlay, InForce force) =>
        force.Rank == Card.Seven && !played.IsSeven && HoldsSeven(handBeforePlay);

    private static bool HoldsSeven(IReadOnlyList<Card> hand)
    {
        for (var i = 0; i < hand.Count; i++)
        {
            if (hand[i].IsSeven)
            {
                return true;
            }
        }
        return false;
    }

    /// The draw of two regroups the hands after its first card when the chain count is 0 (the second card comes
    /// in after the regrouping), and after both cards otherwise.
    public static bool DrawTwoRegroupsAfterFirst(int chain) => chain == 0;

    /// When the draw of two regroups the hands. Once a time-out card has flown in a match the table's card flights
    /// take a second, so on a new chain both cards come in after the regrouping.
    public static DrawTwoRegrouping RegroupingOfDrawTwo(int chain, bool slowFlights) =>
        chain != 0 ? DrawTwoRegrouping.AfterBoth : slowFlights ? DrawTwoRegrouping.BeforeBoth : DrawTwoRegrouping.AfterFirst;

    /// The missed-call penalty is due at a calling seat's turn start when it holds exactly one card and has not called.
    public static bool MissedCallDue(int handCount, bool called) => handCount == 1 && !called;

    /// The last-card call is accepted only from a seat holding exactly one card.
    public static bool MayCallLastCard(int handCount) => handCount == 1;

    /// A seat's last-card marker goes once it holds more than two cards when another seat's card lands.
    public static bool ClearsLastCardMarker(int handCount) => handCount > 2;

    /// A seat that holds two cards or more again (it drew, or took a penalty) is no longer on its last card.
    public static bool KeepsLastCardMarker(int handCount) => handCount <= 1;

    /// The computer's suit after its own jack: the jack's suit.
    public static Suit SuitAfterJack(Card jack) => jack.Suit;
}
