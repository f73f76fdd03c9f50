using Zarn.Game.Menu;
using Zarn.Game.Table.Rules;
using Zarn.Platform.Scene;

namespace Zarn.Game.Table;

/// The computer seats' skill, chosen on the offline panel or by the mode; what the seats remember of the match
/// (the cards laid since the deal and the suits a seat was seen to draw on) goes into their view.
public sealed partial class Gameplaycontroll
{
    // A seat's known lack of a suit, with the hand count it had then; a larger count later means it took cards.
    private readonly List<(int Seat, Suit Suit)> seenLacks = new(16);
    private readonly int[] lastCounts = new int[4];

    // One view, filled again for each computer choice (a strategy keeps nothing of it), and what it lists.
    private readonly ChoiceView choiceView = new(0, [], [], default, 0, []);
    private readonly List<Card> choiceHand = new(DeckCards);
    private readonly List<Card> choicePlayable = new(DeckCards);
    private readonly List<int> choiceCounts = new();
    private readonly List<Card> choiceSeen = new(DeckCards);
    private readonly List<IReadOnlySet<Suit>> choiceLacks = new();
    private readonly HashSet<Suit>[] lackSets = [new(), new(), new(), new()];
    private readonly HashSet<string> heldNames = new(DeckCards);
    private readonly HashSet<string> stockNames = new(DeckCards);

    /// Set by a mode that decides its opponents' skill itself (a cup round); null reads the player's choice.
    public IComputerStrategy? SkillOverride { get; set; }

    /// The computer seats' skill now: the mode's own, else the one chosen on the offline panel (Easy when none).
    public IComputerStrategy ComputerSkill =>
        SkillOverride ?? (ComputerStrategy is EasyStrategy ? ComputerSkills.Of(Engine.Preferences.GetString(PrefKeys.ComputerSkill)) : ComputerStrategy);

    /// A strategy that lays nothing while the seat may draw (a jack kept back) draws for the seat; false when the
    /// seat may not draw, and the table's own choice plays.
    private bool DrawsInstead(ChoiceView view)
    {
        if (!CardRules.MayDraw(view.Hand, view.Force))
        {
            return false;
        }
        DrawForSeatOnTurn();
        return true;
    }

    /// A seat drew because nothing it held followed the suit in force.
    private void NoteDrawOnSuit(int seat)
    {
        Observe();
        if (Suits.TryParse(whichcolor, out var suit) && !seenLacks.Contains((seat, suit)))
        {
            seenLacks.Add((seat, suit));
        }
    }

    /// Each landing: a seat holding more cards than at the last look took cards, and what it lacked is unknown.
    private void Observe()
    {
        var seats = Math.Min(Total_Player == 0 ? 2 : Total_Player, lastCounts.Length);
        for (var s = 0; s < seats; s++)
        {
            var count = Player_parents[s]?.ChildCount ?? 0;
            if (count > lastCounts[s])
            {
                RemoveLacksOf(s);
            }
            lastCounts[s] = count;
        }
        if (DiscardSequence.Count <= 1)
        {
            // A new deal: nothing drawn on yet.
            seenLacks.Clear();
        }
    }

    private void RemoveLacksOf(int seat)
    {
        for (var i = seenLacks.Count - 1; i >= 0; i--)
        {
            if (seenLacks[i].Seat == seat)
            {
                seenLacks.RemoveAt(i);
            }
        }
    }

    /// The view with what the seat could remember: the cards laid since the deal that are neither in a hand nor
    /// back in the stock, and the suits each seat was seen to draw on.
    private ChoiceView WithMemory(ChoiceView view)
    {
        Observe();
        var seats = view.HandCounts.Count;
        heldNames.Clear();
        for (var s = 0; s < seats; s++)
        {
            var hand = Player_parents[s];
            for (var i = 0; i < hand.ChildCount; i++)
            {
                heldNames.Add(hand.GetChild(i).Name);
            }
        }
        stockNames.Clear();
        foreach (var c in cardlist)
        {
            stockNames.Add(c.Name);
        }
        choiceSeen.Clear();
        foreach (var c in DiscardSequence)
        {
            if (!heldNames.Contains(c.Name) && !stockNames.Contains(c.Name) && CardOf(c) is { } laid && !choiceSeen.Contains(laid))
            {
                choiceSeen.Add(laid);
            }
        }
        choiceLacks.Clear();
        for (var s = 0; s < seats; s++)
        {
            var lacks = lackSets[s];
            lacks.Clear();
            foreach (var (seat, suit) in seenLacks)
            {
                if (seat == s)
                {
                    lacks.Add(suit);
                }
            }
            choiceLacks.Add(lacks);
        }
        view.Seen = choiceSeen;
        view.Lacks = choiceLacks;
        return view;
    }
}
