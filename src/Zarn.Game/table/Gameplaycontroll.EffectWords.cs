namespace Zarn.Game.Table;

/// What the table says when a card's effect or the timer hits a seat: who misses a turn after an ace, who draws
/// two after a seven, and the card the human took when their time ran out. The words for each seat's name are
/// made as the names are given out, so saying them in play allocates nothing.
public sealed partial class Gameplaycontroll
{
    public const string YouAreSkipped = "Ace: you miss your turn";
    public const string YouDrawTwo = "Seven: you draw 2 cards";
    public const string YourTimeRanOut = "Time ran out: you take 1 card";
    public const string NothingFitsYouDraw = "Nothing fits: you draw a card";

    public const string CalledLastCard = "LAST CARD!";
    public const string CallLastCardNow = "One card left: call LAST CARD";

    private readonly Dictionary<string, (string Skipped, string DrawsTwo, string LastCard)> seatWords = new(StringComparer.Ordinal);

    // Until this game time the timer's own line stays: it names a card the player did not choose, which matters
    // more than the effect that card then has (its banner shows that).
    private double timerLineUntil = double.NegativeInfinity;

    private void KnowSeatWords(string name)
    {
        if (!seatWords.ContainsKey(name))
        {
            var who = name.Length == 0 ? "The next player" : name;
            seatWords[name] = ($"Ace: {who} misses a turn", $"Seven: {who} draws 2 cards", $"{who}: LAST CARD!");
        }
    }

    private (string Skipped, string DrawsTwo, string LastCard) WordsFor(int seat)
    {
        var name = SeatName(seat);
        if (!seatWords.TryGetValue(name, out var words))
        {
            KnowSeatWords(name);
            words = seatWords[name];
        }
        return words;
    }

    private void SaySkipped(int seat) => SayEffect(seat == 0 ? YouAreSkipped : WordsFor(seat).Skipped);

    internal void SayDrawsTwo(int seat) => SayEffect(seat == 0 ? YouDrawTwo : WordsFor(seat).DrawsTwo);

    // The banner says whose last card it is; the player's own card left by the timer is not a call, so it asks
    // for one while a press would still count.
    private void BannerWords(int seat)
    {
        if (last_card_logo?.Find("Text")?.GetComponent<Zarn.Platform.Widgets.Label>() is not { } label)
        {
            return;
        }
        label.Text = seat != 0 ? WordsFor(seat).LastCard : Button_press ? CalledLastCard : CallLastCardNow;
    }

    private void SayEffect(string words)
    {
        if (Engine.Clock.Time < timerLineUntil && (table_notice?.IsShowing ?? false))
        {
            return;
        }
        Say(words);
    }
}
