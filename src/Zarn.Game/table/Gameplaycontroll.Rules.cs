using Zarn.Game.Table.Rules;
using Zarn.Platform.Scene;

namespace Zarn.Game.Table;

/// Where the table meets its rules model: the card of a card object, the card in force, the random numbers the
/// rules draw, the computer's strategy, and the moves the table makes, reported to whoever follows the match.
public sealed partial class Gameplaycontroll
{
    private IRulesRandom? rulesRandom;

    /// The random numbers of the rules (shuffle, deal, turned-up card, draw of two, time-out card, refilled stock);
    /// the engine's by default.
    public IRulesRandom RulesRandom
    {
        get => rulesRandom ??= new EngineRulesRandom(this);
        set => rulesRandom = value;
    }

    /// How the computer seats choose their card and, after their jack, the suit. The table's own rule by default.
    public IComputerStrategy ComputerStrategy { get; set; } = EasyStrategy.Instance;

    /// Every move the table makes, as the rules model names it, reported before the table carries it out.
    public event Action<Move>? MoveMade;

    /// Raised when a new match's deck lies in the stock, shuffled or scripted, just before the deal.
    public event Action? MatchDealing;

    private void Report(Move move) => MoveMade?.Invoke(move);

    internal void ReportPlay(SceneObject card, PlayBy by)
    {
        if (MoveMade != null && CardOf(card) is { } c)
        {
            Report(KeptMoves.Play(Turn_Change, c, by));
        }
    }

    internal void ReportDraw()
    {
        NoteDrawOnSuit(Turn_Change);
        Report(KeptMoves.Draw(Turn_Change));
    }

    /// The card in force: `whichcolor` and `whichnumber` read as the rules read them.
    public InForce Force =>
        new(Suits.TryParse(whichcolor, out var suit) ? suit : null, Card.TryParseRank(whichnumber, out var rank) ? rank : 0);

    /// The card a card object shows, read from its name.
    public static Card? CardOf(SceneObject card) => Card.TryParse(card.Name, out var c) ? c : null;

    /// The cards of a holder, in child order.
    public static List<Card> CardsOf(SceneObject holder)
    {
        var cards = new List<Card>(holder.ChildCount);
        for (var i = 0; i < holder.ChildCount; i++)
        {
            if (CardOf(holder.GetChild(i)) is { } card)
            {
                cards.Add(card);
            }
        }
        return cards;
    }

    private static Suit SuitOfObject(SceneObject card) => CardOf(card)?.Suit ?? (Suit)(-1);

    /// Puts a holder's children in the order the rules gave, then empties the list (it is the kept one of
    /// ChildrenOf, which must not hold a card once the table is cleared).
    private static void ApplyOrder(List<SceneObject> ordered)
    {
        for (var i = 0; i < ordered.Count; i++)
        {
            ordered[i].SiblingIndex = i;
        }
        ordered.Clear();
    }

    // Filled again by each call below: the table orders one hand and reads one hand's cards at a time.
    private readonly List<SceneObject> childrenBuffer = new(DeckCards);
    private readonly List<Card> handCardsBuffer = new(DeckCards);

    /// A holder's children, in a list the next call fills again.
    private List<SceneObject> ChildrenOf(SceneObject holder)
    {
        childrenBuffer.Clear();
        for (var i = 0; i < holder.ChildCount; i++)
        {
            childrenBuffer.Add(holder.GetChild(i));
        }
        return childrenBuffer;
    }

    /// The cards of a holder, in child order, in a list the next call fills again (read it at once).
    internal List<Card> HandCards(SceneObject holder)
    {
        handCardsBuffer.Clear();
        for (var i = 0; i < holder.ChildCount; i++)
        {
            if (CardOf(holder.GetChild(i)) is { } card)
            {
                handCardsBuffer.Add(card);
            }
        }
        return handCardsBuffer;
    }

    /// What a computer seat sees of the table when it chooses; the same view is filled again for every choice.
    private ChoiceView ViewFor(int seat)
    {
        choicePlayable.Clear();
        foreach (var card in dropable_card)
        {
            if (CardOf(card) is { } c)
            {
                choicePlayable.Add(c);
            }
        }
        choiceCounts.Clear();
        for (var i = 0; i < Total_Player; i++)
        {
            choiceCounts.Add(Player_parents[i].ChildCount);
        }
        choiceHand.Clear();
        var hand = Player_parents[seat];
        for (var i = 0; i < hand.ChildCount; i++)
        {
            if (CardOf(hand.GetChild(i)) is { } card)
            {
                choiceHand.Add(card);
            }
        }
        var view = choiceView;
        view.Seat = seat;
        view.Hand = choiceHand;
        view.Playable = choicePlayable;
        view.Force = Force;
        view.Chain = How_many_time_seven;
        view.HandCounts = choiceCounts;
        return WithMemory(view);
    }

    private sealed class EngineRulesRandom(Gameplaycontroll table) : IRulesRandom
    {
        public int Range(int minInclusive, int maxExclusive) => table.Engine.Random.Range(minInclusive, maxExclusive);
    }
}
