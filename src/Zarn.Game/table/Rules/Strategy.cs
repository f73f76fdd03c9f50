namespace Zarn.Game.Table.Rules;

/// What a computer seat sees when it chooses: its own hand, its playable cards in hand order, the card in force,
/// the chain count and how many cards every seat holds.
public sealed record ChoiceView(
    int Seat,
    IReadOnlyList<Card> Hand,
    IReadOnlyList<Card> Playable,
    InForce Force,
    int Chain,
    IReadOnlyList<int> HandCounts)
{
    // The table fills one view again for each computer choice instead of making a new one, so a strategy reads a
    // view only while it chooses and keeps nothing of it.
    public int Seat { get; internal set; } = Seat;

    public IReadOnlyList<Card> Hand { get; internal set; } = Hand;

    public IReadOnlyList<Card> Playable { get; internal set; } = Playable;

    public InForce Force { get; internal set; } = Force;

    public int Chain { get; internal set; } = Chain;

    public IReadOnlyList<int> HandCounts { get; internal set; } = HandCounts;

    /// Every card seen face up since the deal, oldest first: the turned-up card and each card played (also those
    /// gone back under the draw pile). What a player at the table could remember.
    public IReadOnlyList<Card> Seen { get; internal set; } = [];

    /// For each seat, the suits it was seen to lack: it drew on them and has taken no card since.
    public IReadOnlyList<IReadOnlySet<Suit>> Lacks { get; internal set; } = [];
}

/// How a computer seat plays: which playable card it lays, and which suit it names after its jack.
public interface IComputerStrategy
{
    /// The name the strategy is offered under ("Easy", "Normal", "Hard").
    string Name { get; }

    /// One of <see cref="ChoiceView.Playable"/>, or null to play nothing: when that list is empty, or to draw
    /// instead of laying a jack (allowed only while no card follows the suit or rank in force).
    Card? ChooseCard(ChoiceView view);

    /// The suit named after the seat's own jack.
    Suit ChooseSuit(ChoiceView view, Card jack);
}

/// The table's own computer: on a seven a seven, else the first playable ace, else the last card of the highest
/// playable rank (a jack counts 11); after its jack it names the jack's suit.
public sealed class EasyStrategy : IComputerStrategy
{
    public static readonly EasyStrategy Instance = new();

    public string Name => "Easy";

    public Card? ChooseCard(ChoiceView view) => Choose(view.Playable, view.Force);

    public Suit ChooseSuit(ChoiceView view, Card jack) => CardRules.SuitAfterJack(jack);

    /// The choice among playable cards in hand order; null when there is none.
    public static Card? Choose(IReadOnlyList<Card> playable, InForce force)
    {
        var index = ChooseIndex(playable, c => c, force);
        return index < 0 ? null : playable[index];
    }

    /// The same choice over any list of cards (the table's card objects), as an index; -1 when the list is empty.
    public static int ChooseIndex<T>(IReadOnlyList<T> playable, Func<T, Card> cardOf, InForce force)
    {
        if (force.Rank == Card.Seven)
        {
            for (var i = 0; i < playable.Count; i++)
            {
                if (cardOf(playable[i]).IsSeven)
                {
                    return i;
                }
            }
        }
        var top = 0;
        for (var i = 0; i < playable.Count; i++)
        {
            top = Math.Max(top, cardOf(playable[i]).Rank);
        }
        var chosen = playable.Count > 0 ? 0 : -1;
        for (var i = 0; i < playable.Count; i++)
        {
            var rank = cardOf(playable[i]).Rank;
            if (rank == top)
            {
                chosen = i;
            }
            if (rank == Card.Ace)
            {
                return i;
            }
        }
        return chosen;
    }
}
