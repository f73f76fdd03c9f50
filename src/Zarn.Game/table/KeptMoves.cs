/*
 * Looks up ready-made move objects by seat, and by suit, card or chooser where the move has them;
 * arguments outside the tables get a newly built move instead of a failed lookup.
 */
using Zarn.Game.Table.Rules;

namespace Zarn.Game.Table;

/// The moves the table reports, each made once: a move never changes, so the same one is reported again
/// instead of a new one at every turn.
internal static class KeptMoves
{
    /// <summary>
    /// Raising MaxSeats needs matching entries in the four literal arrays below, or the bounds
    /// checks would let through seats those arrays lack.
    /// </summary>
    private const int Seats = CardRules.MaxSeats;

    private static readonly Draw[] Draws = [new(0), new(1), new(2), new(3)];
    private static readonly StartTurn[] Starts = [new(0), new(1), new(2), new(3)];
    private static readonly TimeOut[] TimeOuts = [new(0), new(1), new(2), new(3)];
    private static readonly CallLastCard[] Calls = [new(0), new(1), new(2), new(3)];
    private static readonly NameSuit[] Names = MakeNames();

    // One play for each seat, card and chooser.
    private static readonly Play[] Plays = MakePlays();

    /// <summary>
    /// The cast to uint turns a negative seat into a huge number, so one comparison rejects both
    /// ends.
    /// </summary>
    public static Draw Draw(int seat) => (uint)seat < Seats ? Draws[seat] : new Draw(seat);

    public static StartTurn StartTurn(int seat) => (uint)seat < Seats ? Starts[seat] : new StartTurn(seat);

    public static TimeOut TimeOut(int seat) => (uint)seat < Seats ? TimeOuts[seat] : new TimeOut(seat);

    public static CallLastCard CallLastCard(int seat) => (uint)seat < Seats ? Calls[seat] : new CallLastCard(seat);

    public static NameSuit NameSuit(int seat, Suit suit) =>
        (uint)seat < Seats && (uint)suit < 4 ? Names[seat * 4 + (int)suit] : new NameSuit(seat, suit);

    private static NameSuit[] MakeNames()
    {
        var names = new NameSuit[Seats * 4];
        for (var i = 0; i < names.Length; i++)
        {
            names[i] = new NameSuit(i / 4, (Suit)(i % 4));
        }
        return names;
    }

    public static Play Play(int seat, Card card, PlayBy by)
    {
        // A default Card has rank 0, which would give a wrong index, so the rank is checked as
        // well.
        if ((uint)seat >= Seats || (uint)card.Suit >= 4 || card.Rank is < Card.Ace or > Card.King || (uint)by > 1)
        {
            return new Play(seat, card, by);
        }
        // The order must match the nesting in MakePlays: seat, suit, rank, then chooser, with
        // Player as 0 and Table as 1. Seat 1 with 7_D gives ((4 + 1) * 13 + 6) * 2 = 142 for
        // Player and 143 for Table.
        var index = ((seat * 4 + (int)card.Suit) * Card.King + card.Rank - 1) * 2 + (int)by;
        return Plays[index];
    }

    private static Play[] MakePlays()
    {
        var plays = new Play[Seats * 4 * Card.King * 2];
        var i = 0;
        for (var seat = 0; seat < Seats; seat++)
        {
            for (var suit = 0; suit < 4; suit++)
            {
                for (var rank = Card.Ace; rank <= Card.King; rank++)
                {
                    plays[i++] = new Play(seat, new Card(rank, (Suit)suit), PlayBy.Player);
                    plays[i++] = new Play(seat, new Card(rank, (Suit)suit), PlayBy.Table);
                }
            }
        }
        return plays;
    }
}
