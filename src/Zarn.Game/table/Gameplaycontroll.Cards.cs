using Zarn.Game.Menu;
using Zarn.Game.Table.Rules;
using Zarn.Platform.Mathx;
using Zarn.Platform.Scene;
using Zarn.Platform.Widgets;

namespace Zarn.Game.Table;

/// Reading card names, reaching a card's images and a badge's elements, and passing the turn.
public sealed partial class Gameplaycontroll
{
    public static readonly Color RingIdle = new(1f, 1f, 1f, 1f);
    public static readonly Color RingOnTurn = new(1f, 0f, 0f, 1f);
    public static readonly Color RingLeft = new(0.5f, 0.5f, 0.5f, 1f);

    // Set while the seat on turn has had its turn start and has not yet played, drawn or timed out.
    // The human's drags and the tap on the pile act only then, so a play made in the gap before a
    // scheduled turn start can never start a second chain of turns next to the first one.
    private bool turnLive;

    // One draw per turn: the tap on the pile and the draw the turn start scheduled never both take effect.
    private bool drawTaken;

    /// True while the human may act: it is seat 0's turn and that turn has started and not ended.
    public bool HumanTurnLive => turnLive && Turn_Change == 0;

    /// Whether a draw has already taken effect in the current turn.
    public bool DrawTakenThisTurn => drawTaken;

    /// The discard sequence of the current mode.
    public List<SceneObject> DiscardSequence => FirstMatchMode ? Firsttime_USer_cardList : usecardlist;

    /// First-match mode: the scripted deck after a new player saved a name.
    public bool FirstMatchMode => Engine.Preferences.GetInt(PrefKeys.FirsttimeUser) == 1;

    /// The rank text of a card name ("11" of "11_D"), without allocating.
    public static ReadOnlySpan<char> RankOf(string cardName)
    {
        var i = cardName.IndexOf('_');
        return i < 0 ? cardName.AsSpan() : cardName.AsSpan(0, i);
    }

    /// The suit letter of a card name ("D" of "11_D"), without allocating.
    public static ReadOnlySpan<char> SuitOf(string cardName)
    {
        var i = cardName.IndexOf('_');
        return i < 0 ? ReadOnlySpan<char>.Empty : cardName.AsSpan(i + 1);
    }

    /// The legality test: the suit in force, the rank in force, or a jack.
    public bool IsPlayable(SceneObject card) => CardOf(card) is { } c && CardRules.IsPlayable(c, Force);

    /// Suit or rank in force only; jacks do not count (the draw and the start-of-match highlight use this).
    public bool MatchesSuitOrRank(SceneObject card) => CardOf(card) is { } c && CardRules.MatchesSuitOrRank(c, Force);

    public static SceneObject BackImage(SceneObject card) => card.GetChild(0);

    public static SceneObject FaceImage(SceneObject card) => card.GetChild(1);

    internal static dragsea? CardLogic(SceneObject card) => card.GetComponent<dragsea>();

    /// The parts of a seat: the record the scene built, or, for a badge set without one, its parts read from the
    /// badge's children in their fixed order.
    public SeatParts Seat(int seat)
    {
        var parts = Seats[seat];
        return parts != null && parts.Badge == Player_parents_img[seat]
            ? parts
            : SeatParts.FromBadge(Player_parents_img[seat], Player_parents[seat]);
    }

    /// Badge element 3: the turn-timer ring of a seat.
    public Image Ring(int seat) => Seat(seat).Ring;

    /// Badge element 4: the deal marker of a seat.
    public SceneObject DealMarker(int seat) => Seat(seat).DealMarker;

    /// Badge element 5: the last-card marker of a seat.
    public SceneObject LastCardMarker(int seat) => Seat(seat).LastCardMarker;

    /// The seat after the one on turn, wrapping to 0; the turn that was live is over.
    internal void AdvanceTurn()
    {
        Turn_Change = CardRules.NextSeat(Turn_Change, Total_Player);
        turnLive = false;
    }

    internal void MarkDrawTaken() => drawTaken = true;

    private void BeginTurn()
    {
        turnLive = true;
        drawTaken = false;
        tablePlayedForHuman = false;
        drawnForHuman = false;
    }

    private static void SetActive(SceneObject? o, bool value) => o?.SetActive(value);

    private static void SetCardLogic(SceneObject card, bool on)
    {
        var logic = CardLogic(card);
        if (logic != null)
        {
            logic.Enabled = on;
        }
    }
}
