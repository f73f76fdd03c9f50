namespace Zarn.Game.Table.Rules;

/// The computer skills offered at the offline table, by name; "Easy" is the table's own computer and the default.
public static class ComputerSkills
{
    public const string Easy = "Easy";
    public const string Normal = "Normal";
    public const string Hard = "Hard";

    public static readonly IReadOnlyList<string> Names = [Easy, Normal, Hard];

    /// The strategy of a skill name; an unknown name is Easy.
    public static IComputerStrategy Of(string? name) => name switch
    {
        Normal => NormalStrategy.Instance,
        Hard => HardStrategy.Instance,
        _ => EasyStrategy.Instance,
    };
}

/// A careful computer: it keeps a seven in hand (holding one, a seven laid on it costs nothing), lays a jack only
/// when nothing else fits and then names the suit it holds most of; otherwise it plays like Easy.
public sealed class NormalStrategy : IComputerStrategy
{
    public static readonly NormalStrategy Instance = new();

    public string Name => ComputerSkills.Normal;

    public Card? ChooseCard(ChoiceView view)
    {
        var plain = view.Playable.Where(c => !c.IsJack && !(c.IsSeven && SkillPlay.SevensHeld(view.Hand) == 1)).ToList();
        if (plain.Count > 0)
        {
            return EasyStrategy.Choose(plain, view.Force);
        }
        var sevens = view.Playable.Where(c => c.IsSeven).ToList();
        if (sevens.Count > 0)
        {
            return sevens[0];
        }
        return view.Playable.Count > 0 ? view.Playable[0] : null;
    }

    public Suit ChooseSuit(ChoiceView view, Card jack) => SkillPlay.LongestSuit(view.Hand, jack.Suit, _ => 0);
}

/// A thinking computer: it remembers every card seen, keeps a seven as long as another seven may still be out
/// against it and lays it at once when none can be, saves a jack for when nothing else fits (or for its last card),
/// and leads with what leaves the next seat short: a suit that seat was seen to lack, or one little of which is
/// still unseen; an ace skips that seat.
public sealed class HardStrategy : IComputerStrategy
{
    public static readonly HardStrategy Instance = new();

    public string Name => ComputerSkills.Hard;

    public Card? ChooseCard(ChoiceView view)
    {
        if (view.Playable.Count == 0)
        {
            return null;
        }
        if (view.Hand.Count == 1)
        {
            return view.Playable[0];
        }
        var next = CardRules.NextSeat(view.Seat, view.HandCounts.Count);
        var sevensOut = SkillPlay.SevensOut(view);
        Card? best = null;
        var bestScore = double.MinValue;
        foreach (var card in view.Playable)
        {
            var score = Score(view, card, next, sevensOut);
            if (score > bestScore)
            {
                bestScore = score;
                best = card;
            }
        }
        if (best is { IsJack: true } && view.Hand.Count >= 3 && view.HandCounts[next] > 2 && CardRules.MayDraw(view.Hand, view.Force))
        {
            return null;
        }
        return best;
    }

    public Suit ChooseSuit(ChoiceView view, Card jack)
    {
        var next = CardRules.NextSeat(view.Seat, view.HandCounts.Count);
        return SkillPlay.LongestSuit(view.Hand, jack.Suit, s => SkillPlay.Shortness(view, next, s));
    }

    private static double Score(ChoiceView view, Card card, int next, int sevensOut)
    {
        var rest = view.Hand.Where(c => c != card).ToList();
        if (card.IsJack)
        {
            // Only when nothing else fits; the last two cards being this jack and one more, keep it for the end.
            return view.Playable.All(c => c.IsJack) ? 0 : -100;
        }
        var score = 10.0;
        var nextLow = view.HandCounts[next] <= 2;
        if (card.IsSeven)
        {
            score += sevensOut == 0 || nextLow ? 40 : SkillPlay.SevensHeld(view.Hand) == 1 ? -30 : 5;
        }
        if (card.IsAce)
        {
            // Skipping the next seat is worth most with a card to follow the ace at once.
            score += rest.Any(c => c.Suit == card.Suit || c.IsAce || c.IsJack) ? 30 : 10;
        }
        // What the next seat must follow after this card: better the suit it lacks.
        score += 12 * SkillPlay.Shortness(view, next, card.Suit);
        // Keep something to follow with: cards of the same suit, or of the same rank in another suit.
        score += 2 * rest.Count(c => c.Suit == card.Suit || c.Rank == card.Rank);
        score += card.Rank / 13.0;
        return score;
    }
}

/// What the skilled computers count in a hand and in the cards seen.
internal static class SkillPlay
{
    public static int SevensHeld(IEnumerable<Card> hand) => hand.Count(c => c.IsSeven);

    /// Sevens neither in the seat's own hand nor seen: they may be in another seat's hand.
    public static int SevensOut(ChoiceView view) =>
        4 - SevensHeld(view.Hand) - view.Seen.Count(c => c.IsSeven);

    /// How short the seat is likely to be of the suit: 1 when it was seen to lack it, otherwise the share of the
    /// suit's cards that are already seen or in this hand (0 to 1).
    public static double Shortness(ChoiceView view, int seat, Suit suit)
    {
        if (seat < view.Lacks.Count && view.Lacks[seat].Contains(suit))
        {
            return 1.5;
        }
        var known = view.Hand.Count(c => c.Suit == suit) + view.Seen.Count(c => c.Suit == suit);
        return known / 13.0;
    }

    /// The suit the hand holds most of (jacks aside, as they fit anything), ties broken by the bonus, then by the
    /// given suit.
    public static Suit LongestSuit(IReadOnlyList<Card> hand, Suit fallback, Func<Suit, double> bonus)
    {
        var best = fallback;
        var bestScore = double.MinValue;
        foreach (var suit in Suits.All)
        {
            var held = hand.Count(c => c.Suit == suit && !c.IsJack);
            var score = held + 0.5 * bonus(suit) + (suit == fallback ? 0.01 : 0);
            if (held > 0 && score > bestScore)
            {
                bestScore = score;
                best = suit;
            }
        }
        return best;
    }
}
