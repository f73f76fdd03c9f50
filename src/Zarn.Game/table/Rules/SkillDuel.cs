namespace Zarn.Game.Table.Rules;

/// What a run of two-seat matches between two computer skills came to.
public sealed record DuelResult(string First, string Second, int Matches, int FirstWins, int SecondWins, int Unfinished, long Moves)
{
    /// The first skill's share of the finished matches.
    public double FirstShare => FirstWins + SecondWins == 0 ? 0 : (double)FirstWins / (FirstWins + SecondWins);
}

/// Whole two-seat matches on the rules model alone, every seat a computer, to compare skills. The skills swap
/// seats from one match to the next, so neither gains from sitting at the seat that starts.
public static class SkillDuel
{
    /// Moves after which a match counts as unfinished.
    public const int MoveLimit = 20_000;

    public static DuelResult Play(IComputerStrategy first, IComputerStrategy second, int matches, int seed)
    {
        var random = new SeededRulesRandom(seed);
        int firstWins = 0, secondWins = 0, unfinished = 0;
        long moves = 0;
        for (var i = 0; i < matches; i++)
        {
            var firstSeat = i % 2;
            var seats = firstSeat == 0 ? new[] { first, second } : new[] { second, first };
            var (winner, made) = PlayMatch(seats, random);
            moves += made;
            if (winner == null)
            {
                unfinished++;
            }
            else if (winner == firstSeat)
            {
                firstWins++;
            }
            else
            {
                secondWins++;
            }
        }
        return new DuelResult(first.Name, second.Name, matches, firstWins, secondWins, unfinished, moves);
    }

    /// One match from a fresh shuffle, each seat played by its strategy (the table makes every last-card call);
    /// the winning seat, or null past the move limit, and the moves made.
    public static (int? Winner, int Moves) PlayMatch(IReadOnlyList<IComputerStrategy> seats, IRulesRandom random)
    {
        var match = MatchState.Start(seats.Count, Deck.Shuffle(Card.FullDeck, random), random, callingSeats: []);
        var made = 0;
        while (match.Phase != MatchPhase.Ended && made < MoveLimit)
        {
            var seat = match.SuitChooser >= 0 ? match.SuitChooser : match.Turn;
            var move = match.ComputerMove(seat, seats[seat]) ??
                throw new InvalidOperationException($"Seat {seat} had no move at version {match.Version}.");
            var result = match.Apply(move);
            if (!result.Accepted)
            {
                throw new InvalidOperationException($"{seats[seat].Name} at seat {seat} chose a refused move: {result.Refusal}.");
            }
            made++;
        }
        return (match.Winner, made);
    }
}
