namespace Zarn.Game.Scene;

/// The 52 card names of the table: the face pictures in suit order, and the scripted deck of a new player's
/// first match.
public static class TableDeck
{
    public static readonly string[] Suits = ["H", "D", "S", "C"];

    // The order the rest of the deck is filled in after the placed cards.
    private static readonly string[] FillOrder = ["S", "C", "D", "H"];

    /// Every card name, hearts first, ranks 1 to 13 within a suit.
    public static IReadOnlyList<string> All { get; } =
        Suits.SelectMany(s => Enumerable.Range(1, 13).Select(r => $"{r}_{s}")).ToArray();

    // Where the first match puts its teaching cards. The dealing hands the scripted deck's even positions
    // 0, 2, 4, ... round the seats and turns up position 10 x seats - 1, so the human (seat 0) holds
    // positions 0, 2n, 4n, 6n, 8n for n seats. Each seat count gets a hand of hearts with an ace, a jack and a
    // seven on a heart turned up, and opponents start with few hearts, so the first match can be won.
    private static readonly (int Position, string Card)[] Placed =
    [
        (0, "1_H"), (4, "5_H"), (8, "9_H"), (12, "7_H"), (16, "11_S"),
        (6, "11_D"), (18, "10_H"), (24, "3_H"), (32, "7_D"),
        (19, "4_H"), (29, "6_H"), (39, "8_H"),
        // An opponent that can answer a seven shows the chain early.
        (2, "7_S"), (10, "12_S"),
    ];

    /// The scripted deck: the placed cards where they teach, the rest in a fixed order of spades, clubs,
    /// diamonds and the remaining hearts.
    public static IReadOnlyList<string> Scripted { get; } = BuildScripted();

    private static string[] BuildScripted()
    {
        var deck = new string?[52];
        foreach (var (position, card) in Placed)
        {
            deck[position] = card;
        }
        var used = Placed.Select(p => p.Card).ToHashSet();
        var rest = FillOrder
            .SelectMany(s => Enumerable.Range(1, 13).Select(r => $"{r}_{s}"))
            .Where(c => !used.Contains(c))
            .GetEnumerator();
        for (var i = 0; i < deck.Length; i++)
        {
            if (deck[i] == null && rest.MoveNext())
            {
                deck[i] = rest.Current;
            }
        }
        return deck.Select(c => c!).ToArray();
    }
}
