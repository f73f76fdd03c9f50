/*
 * Runs a seat's turn from its start to its time-out. Readytodrop resets the rings, calls
 * MarkPlayable on the hand and, by whether dropable_card is then empty, schedules a draw or, for a
 * computer seat, an automatic play. PerFrame meanwhile keeps card faces and card logic in step
 * with Turn_Change, drains the ring of the seat on turn and plays for the human when it runs low.
 * The two share isfillbarstart, which lets the ring drain, and dropable_card, whose first card the
 * human's automatic play uses.
 */
using System.Collections;
using System.Numerics;
using Zarn.Game.Table.Rules;
using Zarn.Platform.Scene;
using Zarn.Platform.Widgets;

namespace Zarn.Game.Table;

/// The turn start, the turn timer and the upkeep the table repeats every frame.
public sealed partial class Gameplaycontroll
{
    public const float TimerStepPerFrame = TurnTimer.StepPerTick;
    public const float TimeoutFill = 0.01f;
    /// <summary>
    /// The limits are met in falling order as the human's ring drains: below 0.2 the table plays a
    /// playable card, below 0.1 the hand's card logic goes off, below 0.01 the turn is lost.
    /// </summary>
    public const float HumanAutoPlayFill = 0.2f;
    public const float HumanDragCutoffFill = 0.1f;
    public const int MaxDiscardCards = 5;

    public void Readytodrop()
    {
        Report(KeptMoves.StartTurn(Turn_Change));
        off_backcard_image();
        check_inhand();
        move_cards_inhande();
        if (Turn_Change == 0)
        {
            Zarn.Game.Menu.TablePreferences.Vibrate(Engine);
            for (var i = 0; i < player_0!.ChildCount; i++)
            {
                player_0.GetChild(i).LocalScale = Vector3.One;
            }
            // The last-card call is judged here, before the playable cards are marked: one card in
            // hand with Button_press still false costs the penalty.
            if (player_0.ChildCount == 1 && !Button_press)
            {
                MissedCallPenalty();
            }
        }
        SetActive(DeckHand, false);
        if (RulesAssignIMG != null)
        {
            RulesAssignIMG.SceneObject.SetActive(false);
        }
        isfillbarstart = false;
        // Seat 0 follows the last seat in play, so with four players its previous ring is seat
        // 3's.
        var previous = Turn_Change != 0 ? Turn_Change - 1 : Total_Player - 1;
        Ring(previous).FillAmount = 1f;
        Ring(previous).Color = RingIdle;
        Ring(Turn_Change).FillAmount = 1f;
        Ring(Turn_Change).Color = RingOnTurn;
        isfillbarstart = true;
        BeginTurn();
        MarkPlayable(Player_parents[Turn_Change], human: Turn_Change == 0);
        if (dropable_card.Count == 0)
        {
            if (Turn_Change == 0 && DeckHand != null)
            {
                DeckHand.SetActive(true);
                DeckHand.GetComponent<AnimationPlayer>()?.Play("point");
            }
            Is_Dropable = false;
            InvokeDrawForSeat(Paced(2f));
        }
        else
        {
            Is_Dropable = true;
            // A human with a playable card gets no scheduled play; PerFrame steps in once the ring
            // falls below HumanAutoPlayFill.
            if (Turn_Change != 0)
            {
                InvokeAutodrop(Paced(2f));
            }
        }
    }

    /// The draw the turn start schedules: the top stock card's deckcard_Get, or, with no card left anywhere,
    /// the turn passes as after a draw.
    private void DrawForSeatOnTurn()
    {
        var top = TopStockCard();
        if (top != null && CardLogic(top) is { } logic)
        {
            // The table draws for the human here. A jack drawn and played this way is still the human's to name,
            // but the human may have walked away, so the suit panel then runs the human's ring as its deadline.
            var human = Turn_Change == 0;
            // Comparing drawTaken before and after deckcard_Get shows the message only when this
            // call made the draw.
            var drawnBefore = drawTaken;
            drawnForHuman |= human;
            logic.deckcard_Get();
            if (human && !drawnBefore && drawTaken)
            {
                // The turn passes with the draw: say why, so a key pressed just now is not a puzzle.
                Say(NothingFitsYouDraw);
            }
            return;
        }
        // A draw already taken must not pass the turn a second time.
        if (drawTaken)
        {
            return;
        }
        SetActive(DeckHand, false);
        Report(KeptMoves.Draw(Turn_Change));
        drawTaken = true;
        AdvanceTurn();
        NextTurnAfter(2.5f);
    }

    public void off_backcard_image()
    {
        for (var i = 0; i < centerboardtable!.ChildCount; i++)
        {
            BackImage(centerboardtable.GetChild(i)).SetActive(false);
        }
    }

    public void check_inhand()
    {
        if (Turn_Change == 0 && deck_parents!.ChildCount > 0)
        {
            SetCardLogic(deck_parents.GetChild(deck_parents.ChildCount - 1), true);
        }
    }

    public void move_cards_inhande()
    {
        if (Turn_Change != 0)
        {
            return;
        }
        for (var i = 0; i < player_0!.ChildCount; i++)
        {
            SetCardLogic(player_0.GetChild(i), true);
        }
    }

    protected override void Update()
    {
        if (perFrameOn)
        {
            PerFrame();
        }
    }

    private void PerFrame()
    {
        transfer_deck_cards();
        stop_moving_cards();
        stop_moving_J();
        for (var i = 0; i < player_0!.ChildCount; i++)
        {
            FaceImage(player_0.GetChild(i)).SetActive(true);
        }
        for (var seat = 1; seat < 4; seat++)
        {
            var hand = Player_parents[seat];
            for (var i = 0; i < hand.ChildCount; i++)
            {
                FaceImage(hand.GetChild(i)).SetActive(false);
            }
        }
        ClearStaleLastCardMarkers();
        var ring = Ring(Turn_Change);
        var humanCardsOn = ring.FillAmount >= HumanDragCutoffFill;
        // This overrides what stop_moving_J just set: on the human's turn the cards go off once
        // the ring is under 0.1, and on other turns the next loop turns them off whatever the ring
        // says.
        for (var i = 0; i < player_0.ChildCount; i++)
        {
            SetCardLogic(player_0.GetChild(i), humanCardsOn);
        }
        if (Turn_Change != 0)
        {
            for (var i = 0; i < player_0.ChildCount; i++)
            {
                SetCardLogic(player_0.GetChild(i), false);
            }
        }
        for (var i = 0; i < deck_parents!.ChildCount; i++)
        {
            SetCardLogic(deck_parents.GetChild(i), Turn_Change == 0);
        }
        // The ring runs on game time, in the turn timer's steps: while game time stands still (settings open, the
        // device offline) the ring, the auto-play and the time-out wait, and go on where they stood.
        var timeHeld = Engine.Clock.TimeScale == 0f;
        var ticks = TurnTimer.TicksFor(Engine.Clock.DeltaTime);
        RunSuitChoiceDeadline(ticks);
        // Several ticks can fall in one frame; testing isfillbarstart before each ends the loop at
        // a time-out, so the turn advances once even if ticks remain.
        for (var tick = 0; tick < ticks && isfillbarstart; tick++)
        {
            if (ring.FillAmount >= TimeoutFill)
            {
                ring.FillAmount -= TimerStepPerFrame * timerPace;
            }
            else
            {
                // The report and Miss_suit come before AdvanceTurn, while Turn_Change still names
                // the seat that ran out of time.
                Report(KeptMoves.TimeOut(Turn_Change));
                if (Turn_Change == 0)
                {
                    Say(YourTimeRanOut);
                }
                Miss_suit();
                AdvanceTurn();
                isfillbarstart = false;
                NextTurnAfter(2f);
            }
        }
        if (Turn_Change != 0)
        {
            for (var i = 0; i < player_0.ChildCount; i++)
            {
                player_0.GetChild(i).LocalScale = Vector3.One;
            }
            return;
        }
        // This is tested every frame, so the parent check keeps a card that has already left the
        // hand from being played again. Held game time blocks it too, since the ring may already
        // stand below the limit.
        if (!timeHeld && Ring(0).FillAmount < HumanAutoPlayFill && dropable_card.Count > 0 && dropable_card[0].Parent == player_0)
        {
            var card = dropable_card[0];
            tablePlayedForHuman = true;
            CardLogic(card)!.autocarddrop(card);
            MarkTimerPlay(card);
        }
    }

    /// <summary>
    /// Moves at most one card a call, so a pile of eight needs three frames to come down to five.
    /// Child 0 is the oldest card and goes in at index 0 of the stock, the opposite end from the
    /// card check_inhand switches on.
    /// </summary>
    public void transfer_deck_cards()
    {
        if (centerboardtable!.ChildCount <= MaxDiscardCards)
        {
            return;
        }
        var oldest = centerboardtable.GetChild(0);
        oldest.SetParent(deck_parents);
        oldest.SiblingIndex = 0;
        FaceImage(oldest).SetActive(false);
        BackImage(oldest).SetActive(true);
        oldest.LocalPosition = Vector3.Zero;
        oldest.LocalEulerAngles = Vector3.Zero;
    }

    public void stop_moving_cards()
    {
        for (var i = 0; i < player_1!.ChildCount; i++)
        {
            SetCardLogic(player_1.GetChild(i), false);
        }
        for (var i = 0; i < centerboardtable!.ChildCount; i++)
        {
            FaceImage(centerboardtable.GetChild(i)).SetActive(true);
        }
    }

    public void stop_moving_J()
    {
        var on = Turn_Change == 0;
        for (var i = 0; i < player_0!.ChildCount; i++)
        {
            SetCardLogic(player_0.GetChild(i), on);
        }
    }

    /// Animates the sweep ring of the seat on turn; no flow of the table starts it.
    public IEnumerator LerpUp()
    {
        var seat = Seat(Turn_Change);
        seat.Ring.SceneObject.SetActive(false);
        var sweep = seat.SweepRing;
        sweep.FillAmount = 1f;
        var t = 0f;
        while (sweep.FillAmount >= 0.01f)
        {
            // t gains 0.1 per second of game time, so the sweep falls from 1 to below 0.01 in
            // about 9.9 seconds; the cap at 1 keeps the fill from going negative.
            t += 0.1f * Engine.Clock.DeltaTime;
            sweep.FillAmount = 1f - MathF.Min(1f, t);
            yield return null;
        }
    }

    /// <summary>
    /// Refills and recolours the rings of the seats in play; isfillbarstart is left alone, so a
    /// running timer goes on draining.
    /// </summary>
    public void OFF_the_timer()
    {
        for (var i = 0; i < Total_Player; i++)
        {
            Ring(i).FillAmount = 1f;
            Ring(i).Color = RingIdle;
        }
    }
}
