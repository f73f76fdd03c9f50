using System.Collections;
using System.Numerics;
using Zarn.Game.Table.Rules;
using Zarn.Platform.Input;
using Zarn.Platform.Scene;
using Zarn.Platform.Timing;
using Zarn.Platform.Widgets;

namespace Zarn.Game.Table;

// The game has always called the card component by its lower-case name.
#pragma warning disable CS8981

/// One per card: the human's drag and drop of the card, its play without a drag, the draw from the pile,
/// and the short flights that carry the card to the discard pile or into a hand.
public sealed partial class dragsea : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public const float PlayDistance = 40f;
    public const float PlayFlightSeconds = 0.15f;
    public const float DrawFlightSeconds = 1f;

    public SceneObject? rectTransform;
    public Canvas? canvas;
    public Vector2 draggedBoneOriginPos;
    public bool isDragble12;
    public float currentTime;
    public SceneObject? Center_Boardpos;
    public Gameplaycontroll? gmplaycont;
    public string colorname = "";
    public string numbername = "";
    public bool Isready;
    public int Card_In_hand;
    public int Who_win;
    public bool Is_lastcard;
    public bool Is_seven;

    // The table switches this component on and off many times; the card is set up only once, when made.
    private bool activated;

    protected override void OnEnable()
    {
        if (activated)
        {
            return;
        }
        activated = true;
        isDragble12 = true;
        Isready = false;
        rectTransform = SceneObject;
    }

    internal Gameplaycontroll Table => gmplaycont!;

    // A kept card goes back to the next deal as a fresh copy of the template: every field as the template has it,
    // and the setup of its first switching on done again.
    protected override void ResetTo(Component template)
    {
        base.ResetTo(template);
        var t = (dragsea)template;
        rectTransform = t.rectTransform;
        canvas = t.canvas;
        draggedBoneOriginPos = t.draggedBoneOriginPos;
        isDragble12 = t.isDragble12;
        currentTime = t.currentTime;
        Center_Boardpos = t.Center_Boardpos;
        gmplaycont = t.gmplaycont;
        colorname = t.colorname;
        numbername = t.numbername;
        Isready = t.Isready;
        Card_In_hand = t.Card_In_hand;
        Who_win = t.Who_win;
        Is_lastcard = t.Is_lastcard;
        Is_seven = t.Is_seven;
        activated = t.activated;
    }

    // The spring-back of a drag this card may not make; on the card beside this component.
    private RefusedDrag? Refused => SceneObject.GetComponent<RefusedDrag>();

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (!isDragble12)
        {
            return;
        }
        ReadName();
        // Only a card of the human's hand, and only during the human's turn that has started: a play in the
        // gap before a scheduled turn start would run a second chain of turns beside the first.
        if (!Table.IsPlayable(SceneObject) || !Table.HumanTurnLive || SceneObject.Parent != Table.player_0)
        {
            Isready = false;
            if (Table.RefusalOf(SceneObject) is { } reason)
            {
                Refused?.Refuse(reason);
            }
            return;
        }
        Isready = true;
        draggedBoneOriginPos = SceneObject.AnchoredPosition;
    }

    public void OnDrag(PointerEventData eventData)
    {
        var scale = canvas?.ScaleFactor ?? 1f;
        if (isDragble12 && Isready)
        {
            SceneObject.AnchoredPosition += eventData.Delta / (scale <= 0f ? 1f : scale);
        }
        else
        {
            Refused?.Follow(eventData.Delta / (scale <= 0f ? 1f : scale));
        }
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        Refused?.Release();
        if (!isDragble12)
        {
            return;
        }
        if (Isready)
        {
            Isready = false;
            var distance = Vector2.Distance(SceneObject.AnchoredPosition, draggedBoneOriginPos);
            if (distance < PlayDistance || !Table.HumanTurnLive)
            {
                SceneObject.AnchoredPosition = draggedBoneOriginPos;
            }
            else
            {
                DroppedOnPile();
            }
        }
        Table.off_backcard_image();
    }

    // A drop far enough from where the drag began: the seven rule's bookkeeping, then the play.
    private void DroppedOnPile()
    {
        // Holding a seven on a seven and playing another card hands the draw of two on to the next seat.
        Is_seven = Table.Turn_Change == 0 && Gameplaycontroll.CardOf(SceneObject) is { } played
            && CardRules.PassesDrawTwoOn(played, Table.HandCards(Table.player_0!), Table.Force);
        suitcard_ready(SceneObject);
    }

    /// The human plays this card with a key instead of a drag: the same test as a drag's start and the same play
    /// as a drop; false when the card may not be played now.
    public bool PlayByKey()
    {
        if (!isDragble12 || !Table.IsPlayable(SceneObject) || !Table.HumanTurnLive || SceneObject.Parent != Table.player_0 ||
            Table.Ring(0).FillAmount < Gameplaycontroll.HumanDragCutoffFill)
        {
            return false;
        }
        ReadName();
        DroppedOnPile();
        Table.off_backcard_image();
        return true;
    }

    private void ReadName()
    {
        numbername = Gameplaycontroll.Intern(Gameplaycontroll.RankOf(SceneObject.Name));
        colorname = Gameplaycontroll.InternSuit(Gameplaycontroll.SuitOf(SceneObject.Name));
    }

    /// Steps shared by both ways of playing a card out of a hand.
    private void LeaveHand(SceneObject obj)
    {
        Table.isfillbarstart = false;
        isDragble12 = false;
        Who_win = Table.Turn_Change;
        var hand = Table.Player_parents[Table.Turn_Change];
        for (var i = 0; i < hand.ChildCount; i++)
        {
            hand.GetChild(i).LocalScale = Vector3.One;
        }
        obj.SetParent(Center_Boardpos);
        Table.DiscardSequence.Add(obj);
    }

    private void suitcard_ready(SceneObject obj)
    {
        Table.ReportPlay(obj, PlayBy.Player);
        LeaveHand(obj);
        Card_In_hand = Table.Player_parents[Table.Turn_Change].ChildCount;
        Is_lastcard = Card_In_hand == 1 && !Table.Zarn_Call;
        Table.AdvanceTurn();
        Table.StartRoutine(Trip(CardTrip.Kind.PlayedByHuman, obj, Center_Boardpos!.Position, Table.Paced(PlayFlightSeconds)), "MoveCards_player");
        Table.Zarn_Call = false;
    }

    public void autocarddrop(SceneObject obj)
    {
        Table.ReportPlay(obj, PlayBy.Table);
        LeaveHand(obj);
        Card_In_hand = Table.Player_parents[Table.Turn_Change].ChildCount;
        if (CardRules.MayCallLastCard(Card_In_hand))
        {
            Table.Lastcard_AI();
        }
        Table.AdvanceTurn();
        Table.StartRoutine(Trip(CardTrip.Kind.Played, obj, Center_Boardpos!.Position, Table.Paced(PlayFlightSeconds)), "MoveCards_drag");
    }

    // Flights run on the table, not on this component: the table switches card components off and on every
    // frame, and a switched-off component would lose its routines mid-flight. Each flight is a trip the table
    // lends out (see CardTrip), flying from where the card lies now.
    internal CardTrip Trip(CardTrip.Kind kind, SceneObject obj, System.Numerics.Vector3 end, float seconds, SceneObject? holder = null) =>
        CardTrip.Lend(Table.CardTrips, kind, this, obj, obj.Position, end, seconds, holder);

    internal void LandingRotation(SceneObject obj)
    {
        var sequence = Table.DiscardSequence;
        if (sequence.Count >= 2)
        {
            CardMotion.Land(obj, sequence[^2]);
        }
    }

    internal void EndMatch()
    {
        if (Table.TeamPlay)
        {
            Table.TeamMatchEnd(Who_win);
        }
        else if (Who_win == 0)
        {
            Table.WinningOffline();
        }
        else
        {
            Table.LoseOffline();
        }
    }
}
#pragma warning restore CS8981
