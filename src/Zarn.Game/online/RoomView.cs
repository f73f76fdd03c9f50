namespace Zarn.Game.Online;

/// One seat as every player of the room sees it.
/// Presence is one of <see cref="RoomWire.Presence"/>; Cards is the number of cards in the seat's hand.
public sealed record SeatView(int Seat, string Name, int Avatar, bool Computer, string Presence, int Cards, bool Called);

/// What one event of a match looked like to the seat that receives it: a card is named only when that seat
/// may see it (a played card, or a card drawn into its own hand).
public sealed record MatchEventView(long Version, string Kind, int Seat, string? Card, int Count, long AtMs);

/// The match as one seat sees it: its own hand, everybody's counts through the seats, the card in force.
/// Serial counts the match's moves: a move is asked for against the serial it was chosen on, so a move
/// sent twice, or chosen on a table that has moved on since, is refused instead of played twice.
public sealed record MatchView(
    string MatchId,
    long Serial,
    IReadOnlyList<string> Hand,
    string? TopCard,
    string Suit,
    string Rank,
    int Turn,
    long TurnStartsMs,
    long TurnEndsMs,
    int ChoosingSuit,
    long ChoiceEndsMs,
    int Winner,
    int StockCount,
    IReadOnlyList<string> Discard,
    IReadOnlyList<MatchEventView> Events);

/// The whole room as one seat sees it. Players has one entry per seat, null for a seat nobody holds yet.
public sealed record RoomView(
    string RoomId,
    string Kind,
    string? Code,
    int Seats,
    string Phase,
    int YourSeat,
    bool YouHost,
    IReadOnlyList<SeatView?> Players,
    long StartsAtMs,
    long NowMs,
    long Version,
    MatchView? Match);

/// The answer to every request on the room channel: done, or refused with a reason the player can read.
public sealed record RoomReply(bool Ok, string? Reason, RoomView? Room)
{
    public static RoomReply Refused(string reason) => new(false, reason, null);
}

/// Coins a match moved for one device: the entry fee (negative) or the winnings, once per match id and kind.
public sealed record SettlementView(string MatchId, string Kind, int Amount)
{
    public const string Fee = "fee";
    public const string Win = "win";

    /// The wallet's once-only key for this settlement.
    public string Id => "online:" + MatchId + ":" + Kind;
}
