namespace Zarn.Game.Table.Rules;

/// Why a move was refused.
public enum RefusalReason
{
    /// The match has been won; nothing more may be played.
    MatchOver,

    /// The turn start was asked for a turn that has already started.
    TurnAlreadyStarted,

    /// The seat is not the seat on turn.
    OutOfTurn,

    /// The seat is on turn but its turn has not started yet (a card is landing or an effect is running).
    TurnNotStarted,

    /// A jack's suit has to be named first.
    SuitChoicePending,

    /// The seat does not hold that card.
    CardNotHeld,

    /// The card follows neither the suit nor the rank in force and is no jack.
    NotPlayable,

    /// The seat holds a card of the suit or rank in force, so it may not draw.
    MustPlay,

    /// This turn has already drawn.
    AlreadyDrawn,

    /// No suit choice is waiting, or it waits for another seat.
    SuitChoiceNotAwaited,

    /// The last-card call needs exactly one card in hand.
    NotOnLastCard,

    /// No such seat at this table.
    NoSuchSeat,
}

/// A refused move: the reason and, for a card that does not fit, the card and what is in force, so a message
/// can say what would have fitted.
public sealed record Refusal(RefusalReason Reason, Card? Card = null, InForce? Force = null)
{
    public static Refusal NotPlayable(Card card, InForce force) => new(RefusalReason.NotPlayable, card, force);

    public override string ToString() => Reason switch
    {
        RefusalReason.NotPlayable when Card is { } c && Force is { } f =>
            $"{c.Name} does not fit: play {(f.Suit is { } s ? s.LetterText() + ", " : "")}a {Rules.Card.RankText(f.Rank)} or a jack",
        _ => Reason.ToString(),
    };
}
