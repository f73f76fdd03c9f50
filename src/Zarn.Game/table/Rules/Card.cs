using System.Globalization;

namespace Zarn.Game.Table.Rules;

/// The four suits, by the letter that ends a card name.
public enum Suit
{
    Hearts,
    Diamonds,
    Spades,
    Clubs,
}

/// Suit letters: "H", "D", "S", "C".
public static class Suits
{
    /// The four suits in the order of the table's letters H, D, S, C.
    public static readonly IReadOnlyList<Suit> All = [Suit.Hearts, Suit.Diamonds, Suit.Spades, Suit.Clubs];

    public static char Letter(this Suit suit) => suit switch
    {
        Suit.Hearts => 'H',
        Suit.Diamonds => 'D',
        Suit.Spades => 'S',
        _ => 'C',
    };

    /// The letter as text, without allocating.
    public static string LetterText(this Suit suit) => suit switch
    {
        Suit.Hearts => "H",
        Suit.Diamonds => "D",
        Suit.Spades => "S",
        _ => "C",
    };

    public static bool TryParse(ReadOnlySpan<char> letter, out Suit suit)
    {
        suit = Suit.Hearts;
        if (letter.Length != 1)
        {
            return false;
        }
        switch (letter[0])
        {
            case 'H': suit = Suit.Hearts; return true;
            case 'D': suit = Suit.Diamonds; return true;
            case 'S': suit = Suit.Spades; return true;
            case 'C': suit = Suit.Clubs; return true;
            default: return false;
        }
    }
}

/// One card of the 52: rank 1 (ace) to 13 (king) and a suit. Its name is the rank, "_" and the suit letter
/// ("7_H", "11_D"), the same text the table gives the card's scene object.
public readonly record struct Card
{
    public const int Ace = 1;
    public const int Seven = 7;
    public const int Jack = 11;
    public const int King = 13;

    private static readonly string[] RankTexts = ["0", "1", "2", "3", "4", "5", "6", "7", "8", "9", "10", "11", "12", "13"];

    public Card(int rank, Suit suit)
    {
        if (rank is < Ace or > King)
        {
            throw new ArgumentOutOfRangeException(nameof(rank), rank, "A rank runs from 1 to 13.");
        }
        Rank = rank;
        Suit = suit;
    }

    public int Rank { get; }

    public Suit Suit { get; }

    /// The card name: "7_H".
    public string Name => RankText(Rank) + "_" + Suit.LetterText();

    public override string ToString() => Name;

    /// "1" to "13", the rank as the table writes it.
    public static string RankText(int rank) =>
        rank is >= Ace and <= King ? RankTexts[rank] : rank.ToString(CultureInfo.InvariantCulture);

    /// Reads a card name: a rank 1 to 13 without leading zero, "_", one suit letter.
    public static bool TryParse(ReadOnlySpan<char> name, out Card card)
    {
        card = default;
        var i = name.IndexOf('_');
        if (i <= 0 || !Suits.TryParse(name[(i + 1)..], out var suit) || !TryParseRank(name[..i], out var rank))
        {
            return false;
        }
        card = new Card(rank, suit);
        return true;
    }

    public static Card Parse(string name) =>
        TryParse(name, out var card) ? card : throw new FormatException($"Not a card name: \"{name}\".");

    /// A rank text "1" to "13" (no sign, no leading zero).
    public static bool TryParseRank(ReadOnlySpan<char> text, out int rank)
    {
        rank = 0;
        if (text.Length is 0 or > 2 || text[0] == '0')
        {
            return false;
        }
        foreach (var ch in text)
        {
            if (ch is < '0' or > '9')
            {
                return false;
            }
            rank = rank * 10 + (ch - '0');
        }
        return rank is >= Ace and <= King;
    }

    public bool IsAce => Rank == Ace;

    public bool IsSeven => Rank == Seven;

    public bool IsJack => Rank == Jack;

    /// All 52 cards, rank 1 to 13 within each suit, suits in the order H, D, S, C.
    public static IReadOnlyList<Card> FullDeck { get; } = BuildDeck();

    private static Card[] BuildDeck()
    {
        var deck = new Card[52];
        var k = 0;
        foreach (var suit in Suits.All)
        {
            for (var rank = Ace; rank <= King; rank++)
            {
                deck[k++] = new Card(rank, suit);
            }
        }
        return deck;
    }
}
