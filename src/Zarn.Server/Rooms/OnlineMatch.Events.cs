/*
 * Turns the rules model's events into the room events that clients are shown. Start calls Record
 * after the deal and Apply calls it after each accepted move, so a refused move leaves no trace
 * here. One rules event may become several room events, written in the order the rules raised
 * them, and all of them share one version and one time. Seat -1 marks an event that belongs to the
 * table and not to a seat, and the meaning of the count depends on the kind.
 */
using Zarn.Game.Table.Rules;

namespace Zarn.Server.Rooms;

/// <summary>The rules model's events as the room keeps them: a card drawn into a hand is marked private to that seat.</summary>
internal sealed partial class OnlineMatch
{
    /// <summary>
    /// These names say what has happened, while Kinds names what the table will do later. Some
    /// texts occur in both lists ("timeout", "suit"), so the two must not be mixed up when
    /// comparing strings.
    /// </summary>
    public static class EventKinds
    {
        public const string Dealt = "dealt";

        /// <summary>One card of a seat's deal, in the order it was dealt (before the hand was grouped by suit); private to that seat.</summary>
        public const string DealtCard = "dealtcard";
        public const string TurnedUp = "turnedup";
        public const string TurnStarted = "turn";
        public const string Played = "played";
        public const string Drew = "drew";
        public const string DrewAndPlayed = "drewplayed";
        public const string NothingToDraw = "nodraw";
        public const string DrawTwo = "drawtwo";
        public const string MissedCall = "missedcall";
        public const string TimeOut = "timeout";
        public const string Passed = "passed";
        public const string Skipped = "skip";
        public const string Seven = "seven";
        public const string SevenAnswerable = "seven-answerable";
        public const string Choosing = "choosing";
        public const string SuitNamed = "suit";
        public const string LastCard = "lastcard";
        public const string MarkerCleared = "markercleared";
        public const string Returned = "returned";
        public const string Refilled = "refilled";
        public const string Won = "won";
    }

    /// <summary>
    /// Works only from its arguments and reads no match state. An event type without a case below
    /// is passed over silently, so a new rules event needs its own case to reach the room.
    /// </summary>
    private static void Record(RoomState room, IReadOnlyList<MatchEvent> events, DateTimeOffset at)
    {
        // Read once, before the first AddEvent, so the whole batch carries the same number: with
        // room.Version at 7, a play that raises CardPlayed and TurnPassed records both under 8.
        var version = room.Version + 1;
        void Add(string kind, int seat, string? card = null, int count = 0, bool hidden = false) =>
            room.AddEvent(new RoomEvent(version, kind, seat, card, count, hidden, at));

        foreach (var e in events)
        {
            switch (e)
            {
                case CardsDealt dealt:
                    // The open event gives only the size of the first seat's hand, or 0 without
                    // hands; the cards themselves follow as hidden events, one for each card.
                    Add(EventKinds.Dealt, -1, count: dealt.Hands.Count > 0 ? dealt.Hands[0].Count : 0);
                    for (var seat = 0; seat < dealt.Hands.Count; seat++)
                    {
                        foreach (var card in dealt.Hands[seat])
                        {
                            Add(EventKinds.DealtCard, seat, RoomTexts.Name(card), 1, hidden: true);
                        }
                    }

                    break;
                case CardTurnedUp up:
                    Add(EventKinds.TurnedUp, -1, RoomTexts.Name(up.Card));
                    break;
                case TurnStarted started:
                    Add(EventKinds.TurnStarted, started.Seat);
                    break;
                case CardPlayed played:
                    // The count is what the seat still holds after the play, so 1 means it is down
                    // to its last card.
                    Add(EventKinds.Played, played.Seat, RoomTexts.Name(played.Card), played.CardsLeft);
                    break;
                case CardDrawn drawn:
                    // A drawn card that is played at once lies open on the table, so it is
                    // recorded for everyone; a card that is kept is hidden.
                    Add(drawn.PlayedAtOnce ? EventKinds.DrewAndPlayed : EventKinds.Drew, drawn.Seat, RoomTexts.Name(drawn.Card), 1, !drawn.PlayedAtOnce);
                    break;
                case NothingToDraw nothing:
                    Add(EventKinds.NothingToDraw, nothing.Seat);
                    break;
                case CardsGiven given:
                    // A reason other than the first two is recorded as a time-out, so a new
                    // GiveReason would appear under that kind until it gets its own arm.
                    var kind = given.Reason switch
                    {
                        GiveReason.DrawTwo => EventKinds.DrawTwo,
                        GiveReason.MissedCall => EventKinds.MissedCall,
                        _ => EventKinds.TimeOut,
                    };
                    foreach (var card in given.Cards)
                    {
                        Add(kind, given.Seat, RoomTexts.Name(card), 1, hidden: true);
                    }

                    // The loop writes nothing for an empty list, so the penalty is still recorded
                    // here, with no card, a count of 0 and open to all.
                    if (given.Cards.Count == 0)
                    {
                        Add(kind, given.Seat);
                    }

                    break;
                case TurnPassed passed:
                    Add(EventKinds.Passed, passed.Seat);
                    break;
                case SeatSkipped skipped:
                    Add(EventKinds.Skipped, skipped.Seat);
                    break;
                case SevenLaid seven:
                    // The count carries the chain and the kind tells whether the seven can be
                    // answered, the same two facts AfterEffect uses to choose its delay.
                    Add(seven.Answerable ? EventKinds.SevenAnswerable : EventKinds.Seven, -1, count: seven.Chain);
                    break;
                case SuitChoiceOpened opened:
                    Add(EventKinds.Choosing, opened.Seat);
                    break;
                case SuitNamed named:
                    // The suit's letter travels in the card argument, so a reader must look at the
                    // kind before taking that text for a card name.
                    Add(EventKinds.SuitNamed, named.Seat, named.Suit.LetterText());
                    break;
                case LastCardCalled called:
                    // The count serves as a flag here: 1 when the table made the call, 0 when the
                    // seat did.
                    Add(EventKinds.LastCard, called.Seat, count: called.ByTable ? 1 : 0);
                    break;
                case LastCardMarkerCleared cleared:
                    Add(EventKinds.MarkerCleared, cleared.Seat);
                    break;
                case CardReturned returned:
                    Add(EventKinds.Returned, -1, RoomTexts.Name(returned.Card));
                    break;
                case StockRefilled refilled:
                    Add(EventKinds.Refilled, -1, count: refilled.Cards);
                    break;
                case MatchWon won:
                    Add(EventKinds.Won, won.Seat);
                    break;
            }
        }
    }
}
