using Zarn.Game.Table.Rules;
using Zarn.Platform.Scene;

namespace Zarn.Game.Table;

/// What the table tells the player in words: why a move was refused, a missed last-card call, a card the turn
/// timer played on the human's behalf, and who won with which card.
public sealed partial class Gameplaycontroll
{
    public const string WaitForTurn = "Wait for your turn";
    public const string MissedCall = "Missed the last-card call: +2 cards";
    public const string MissedCallOneCard = "Missed the last-card call: +1 card, the last one left";
    public const string MissedCallNoCard = "Missed the last-card call: no card left to take";

    /// The line over the table; set in the scene.
    public TableNotice? table_notice;

    /// The card the turn timer played for the human, while it is the card in force; null otherwise.
    public SceneObject? TimerPlayedCard { get; private set; }

    /// The seat that emptied its hand in the match just ended, or -1 while no match has ended.
    public int WinnerSeat { get; private set; } = -1;

    /// The card that ended the match just ended.
    public SceneObject? FinalCard { get; private set; }

    /// A match is dealt and not yet decided: leaving it now loses its entry fee.
    public bool MatchInProgress =>
        CardsOnTable() > 0 && !(Winning_Pnl_Offline?.ActiveSelf ?? false) && !(Lose_Pnl_Offline?.ActiveSelf ?? false);

    /// The name on a seat's badge.
    public string SeatName(int seat) => Seat(seat).Name.Text ?? "";

    internal void Say(string message) => table_notice?.Show(message);

    /// Why the human may not play this card of their hand now, in the player's words; null when they may. A
    /// refused drag asks this in the frame of the press, so every answer is a sentence made before.
    public string? RefusalOf(SceneObject card)
    {
        if (card.Parent != player_0)
        {
            return null;
        }
        if (Ring(0).FillAmount < HumanDragCutoffFill && HumanTurnLive)
        {
            return TooLate;
        }
        if (HumanChoosesSuit)
        {
            return Words(RefusalReason.SuitChoicePending);
        }
        if (!HumanTurnLive)
        {
            return Words(Turn_Change == 0 ? RefusalReason.TurnNotStarted : RefusalReason.OutOfTurn);
        }
        if (!Card.TryParse(card.Name, out var c))
        {
            return null;
        }
        var force = ForceNow;
        return CardRules.IsPlayable(c, force) ? null : WhatFits(force);
    }

    public const string TooLate = "Too late: the timer is playing for you";

    /// The card in force as the rules model reads it.
    internal InForce ForceNow => new(Suits.TryParse(whichcolor, out var suit) ? suit : null,
        int.TryParse(whichnumber, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var rank) ? rank : 0);

    /// A refusal of the rules model in the player's words.
    public static string Words(Refusal refusal) =>
        refusal is { Reason: RefusalReason.NotPlayable, Force: { } force } ? WhatFits(force) : Words(refusal.Reason);

    /// A reason of the rules model in the player's words; a card that does not fit is told by <see cref="WhatFits()"/>.
    public static string Words(RefusalReason reason) => reason switch
    {
        RefusalReason.OutOfTurn or RefusalReason.TurnNotStarted => WaitForTurn,
        RefusalReason.SuitChoicePending => "Choose a suit first",
        RefusalReason.MustPlay => "You have a card that fits: play it",
        RefusalReason.AlreadyDrawn => "You have drawn this turn",
        RefusalReason.NotOnLastCard => "Call last card when you hold one card",
        RefusalReason.MatchOver => "The match is over",
        _ => WaitForTurn,
    };

    /// "Play a heart, a 9 or a jack": the suit in force, the rank in force and the jack that always fits.
    public string WhatFits() => WhatFits(ForceNow);

    // What fits each suit in force (none, or one of the four) with each rank (none, or 1 to 13), made once.
    private static readonly string[] FitsWords = AllFitsWords();

    private static string WhatFits(InForce force)
    {
        var suit = force.Suit is { } s ? (int)s + 1 : 0;
        var rank = force.Rank is >= 1 and <= 13 ? force.Rank : 0;
        return suit is >= 0 and <= 4 ? FitsWords[suit * 14 + rank] : ComposeFits(force);
    }

    private static string[] AllFitsWords()
    {
        var words = new string[(Suits.All.Count + 1) * 14];
        for (var suit = 0; suit <= Suits.All.Count; suit++)
        {
            for (var rank = 0; rank < 14; rank++)
            {
                words[suit * 14 + rank] = ComposeFits(new InForce(suit == 0 ? null : (Suit)(suit - 1), rank));
            }
        }
        return words;
    }

    private static string ComposeFits(InForce force)
    {
        var suit = force.Suit is { } s ? SuitName(s.LetterText()) : "";
        var rank = force.Rank is >= 1 and <= 13 ? RankName(Card.RankText(force.Rank)) : "";
        if (force.Rank == 11 || rank.Length == 0)
        {
            return suit.Length == 0 ? "Play a jack" : $"Play a {suit} or a jack";
        }
        return suit.Length == 0 ? $"Play {rank} or a jack" : $"Play a {suit}, {rank} or a jack";
    }

    /// "9 of hearts", "jack of spades".
    public static string CardWords(string cardName)
    {
        var rank = RankOf(cardName).ToString() switch
        {
            "1" => "ace",
            "11" => "jack",
            "12" => "queen",
            "13" => "king",
            var r => r,
        };
        return $"{rank} of {SuitName(SuitOf(cardName).ToString())}s";
    }

    private static string SuitName(string letter) => letter switch
    {
        "H" => "heart",
        "D" => "diamond",
        "S" => "spade",
        "C" => "club",
        _ => "",
    };

    private static string RankName(string rank) => rank switch
    {
        "1" => "an ace",
        "8" => "an 8",
        "11" => "a jack",
        "12" => "a queen",
        "13" => "a king",
        "" => "",
        _ => "a " + rank,
    };

    /// The turn timer played this card of the human's: say so, and mark the card on the pile.
    private void MarkTimerPlay(SceneObject card)
    {
        // The timer may play again before any other card has landed (the seats between only drew): the mark
        // moves to the new card, it is not left behind on the old one.
        if (TimerPlayedCard != null && TimerPlayedCard != card)
        {
            TimerMark(TimerPlayedCard)?.SetActive(false);
        }
        TimerPlayedCard = card;
        TimerMark(card)?.SetActive(true);
        Say(TimerPlayText(card.Name));
        timerLineUntil = Engine.Clock.Time + 1.5;
    }

    // What the timer's play of each card says, made once for the whole deck (the timer may play at every turn).
    private readonly Dictionary<string, string> timerPlayTexts = new(StringComparer.Ordinal);

    private string TimerPlayText(string cardName)
    {
        if (timerPlayTexts.Count == 0)
        {
            foreach (var name in Zarn.Game.Scene.TableDeck.All)
            {
                timerPlayTexts[name] = $"Time ran low: the timer played your {CardWords(name)}";
            }
        }
        return timerPlayTexts.TryGetValue(cardName, out var text) ? text : $"Time ran low: the timer played your {CardWords(cardName)}";
    }

    // A card that lands on the pile takes the place of the one the timer played.
    private void FollowTimerMark(SceneObject landed)
    {
        if (TimerPlayedCard != null && TimerPlayedCard != landed)
        {
            TimerMark(TimerPlayedCard)?.SetActive(false);
            TimerPlayedCard = null;
        }
    }

    /// The mark a card carries while the timer's play of it is the card in force (its third child, when made so).
    private static SceneObject? TimerMark(SceneObject card) => card.ChildCount > 2 ? card.GetChild(2) : null;

    private void RecordResult(int seat, SceneObject? finalCard)
    {
        WinnerSeat = seat;
        FinalCard = finalCard;
    }
}
