namespace Zarn.Game.Table.Rules;

/// Who chose a played card.
public enum PlayBy
{
    /// The seat's own player (the human's drag, an online player's play). Holding a seven on a seven and playing
    /// another card hands the draw of two on to the next seat; a play down to one card leaves the call to the player.
    Player,

    /// The table chose for the seat (a computer seat, or the timer playing for the human). Going down to one card
    /// makes the call for the seat (its marker and the banner); nothing is handed on.
    Table,
}

/// A move on the table. Every move names the seat that makes it.
public abstract record Move(int Seat);

/// Play a card of the seat's hand on the discard pile.
public sealed record Play(int Seat, Card Card, PlayBy By = PlayBy.Player) : Move(Seat);

/// Draw the top card of the pile; a drawn card that fits is played at once.
public sealed record Draw(int Seat) : Move(Seat);

/// Name the suit in force after the seat's jack.
public sealed record NameSuit(int Seat, Suit Suit) : Move(Seat);

/// The last-card call, made while holding exactly one card; it covers the rest of the match.
public sealed record CallLastCard(int Seat) : Move(Seat);

/// The seat's turn timer ran out: one random stock card and the turn passes.
public sealed record TimeOut(int Seat) : Move(Seat);

/// The seat's turn begins (the missed-call penalty is taken here). Plays, draws and time-outs need a started turn.
public sealed record StartTurn(int Seat) : Move(Seat);

/// Why cards were handed to a seat.
public enum GiveReason
{
    DrawTwo,
    MissedCall,
    TimeOut,
}

/// What happened, in order, for a client to show.
public abstract record MatchEvent;

public sealed record CardsDealt(IReadOnlyList<IReadOnlyList<Card>> Hands) : MatchEvent;

public sealed record CardTurnedUp(Card Card) : MatchEvent;

public sealed record TurnStarted(int Seat) : MatchEvent;

public sealed record CardPlayed(int Seat, Card Card, int CardsLeft, PlayBy By) : MatchEvent;

/// The top card of the pile drawn; when it fits it goes straight onto the discard pile.
public sealed record CardDrawn(int Seat, Card Card, bool PlayedAtOnce) : MatchEvent;

/// The draw found no card in the stock nor under the pile: the turn passes as after a draw.
public sealed record NothingToDraw(int Seat) : MatchEvent;

public sealed record CardsGiven(int Seat, IReadOnlyList<Card> Cards, GiveReason Reason) : MatchEvent
{
    public bool Equals(CardsGiven? other) =>
        other is not null && Seat == other.Seat && Reason == other.Reason && Cards.SequenceEqual(other.Cards);

    public override int GetHashCode() => HashCode.Combine(Seat, Reason, Cards.Count);
}

public sealed record TurnPassed(int Seat) : MatchEvent;

public sealed record SeatSkipped(int Seat) : MatchEvent;

/// A seven landed: the chain count and whether the seat now on turn can answer it.
public sealed record SevenLaid(int Chain, bool Answerable) : MatchEvent;

public sealed record SuitChoiceOpened(int Seat) : MatchEvent;

public sealed record SuitNamed(int Seat, Suit Suit) : MatchEvent;

/// The last-card call: by the player, or by the table for a seat it played for (which shows the seat's marker).
public sealed record LastCardCalled(int Seat, bool ByTable) : MatchEvent;

public sealed record LastCardMarkerCleared(int Seat) : MatchEvent;

/// The discard pile's oldest card went back under the draw pile.
public sealed record CardReturned(Card Card) : MatchEvent;

/// The stock ran dry and the cards under the pile became the stock again, shuffled.
public sealed record StockRefilled(int Cards) : MatchEvent;

public sealed record MatchWon(int Seat) : MatchEvent;

/// The answer to a move: applied with what happened, or refused with the reason. Version counts applied moves.
public sealed record MoveResult(bool Accepted, Refusal? Refusal, IReadOnlyList<MatchEvent> Events, int Version)
{
    public static MoveResult Refused(Refusal refusal, int version) => new(false, refusal, [], version);
}
