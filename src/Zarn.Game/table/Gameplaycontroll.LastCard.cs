using System.Collections;
using System.Numerics;
using Zarn.Game.Table.Rules;
using Zarn.Platform.Scene;
using Zarn.Platform.Timing;
using Zarn.Platform.Widgets;

namespace Zarn.Game.Table;

/// The last-card call, its banner and markers, and the two penalties: two cards for a missed call,
/// one card for a turn that timed out.
public sealed partial class Gameplaycontroll
{
    public const float LastCardBannerSeconds = 2f;

    /// Whether a press of the last-card button now would make the call: the match is under way, the human holds
    /// exactly one card and has not called yet in this match.
    public bool LastCallWouldCount =>
        !Button_press && player_0?.ChildCount == 1 && centerboardtable?.ChildCount > 0 && !(Winning_Pnl_Offline?.ActiveSelf ?? false) &&
        !(Lose_Pnl_Offline?.ActiveSelf ?? false);

    public void LastCard()
    {
        if (!CardRules.MayCallLastCard(player_0!.ChildCount))
        {
            // Nothing changes, but a press (or L) made too early is told why, so it is not taken for a call.
            if (MatchInProgress)
            {
                Say(Words(RefusalReason.NotOnLastCard));
            }
            return;
        }
        Report(KeptMoves.CallLastCard(0));
        Button_press = true;
        BannerWords(0);
        StartRoutine(ShownFor.Lend(this, last_card_logo, LastCardBannerSeconds), nameof(Display_logo));
    }

    /// The last-card banner for its two seconds (the table lends a step that does the same, see ShownFor).
    public IEnumerator Display_logo()
    {
        SetActive(last_card_logo, true);
        yield return Wait.Seconds(LastCardBannerSeconds);
        SetActive(last_card_logo, false);
    }

    public void Lastcard_AI()
    {
        LastCardMarker(Turn_Change).SetActive(true);
        BannerWords(Turn_Change);
        StartRoutine(ShownFor.Lend(this, last_card_logo, LastCardBannerSeconds), nameof(Display_logo));
    }

    public void ZarnLastcard_image_remove()
    {
        if (CardRules.ClearsLastCardMarker(Player_parents[Turn_Change].ChildCount))
        {
            LastCardMarker(Turn_Change).SetActive(false);
        }
    }

    // A seat that holds two cards or more again (it drew, or took a penalty) is no longer on its last card.
    private void ClearStaleLastCardMarkers()
    {
        for (var seat = 0; seat < Total_Player; seat++)
        {
            var marker = LastCardMarker(seat);
            if (marker.ActiveSelf && !CardRules.KeepsLastCardMarker(Player_parents[seat].ChildCount))
            {
                marker.SetActive(false);
            }
        }
    }

    public void show_lastcard_hand()
    {
        if (lastcard_Hand == null)
        {
            return;
        }
        var animation = lastcard_Hand.GetComponent<AnimationPlayer>();
        if (player_0!.ChildCount == 1)
        {
            lastcard_Hand.SetActive(true);
            animation?.Play("bob");
        }
        else
        {
            lastcard_Hand.SetActive(false);
            animation?.Stop();
        }
    }

    /// Two cards of the draw pile join the front of the human's hand at once: its first child, then, once that
    /// has left, its second child.
    private void MissedCallPenalty()
    {
        if (!CardRules.MissedCallDue(player_0!.ChildCount, Button_press))
        {
            return;
        }
        var taken = 0;
        for (; taken < CardRules.MissedCallPenaltyCards; taken++)
        {
            var card = DrawPileChild(taken);
            if (card == null)
            {
                break;
            }
            card.SetParent(player_0);
            card.SiblingIndex = 0;
            if (CardLogic(card) is { } logic)
            {
                logic.Enabled = true;
                logic.isDragble12 = true;
            }
            FaceImage(card).SetActive(true);
            var from = card.Position;
            card.LocalPosition = Vector3.Zero;
            cardlist.Remove(card);
            // The cards are in the hand at once; only their drawing flies there from the pile, so the eye
            // sees where the two came from.
            StartRoutine(PenaltyGlide.Lend(this, card, from, taken), "PenaltyFlight");
        }
        // Said as it was taken: a dry table may have had fewer cards to give than the penalty asks.
        Say(taken switch
        {
            CardRules.MissedCallPenaltyCards => MissedCall,
            0 => MissedCallNoCard,
            _ => MissedCallOneCard,
        });
    }

    // The draw pile's child at the given place, counting only cards that are not on their way somewhere else;
    // a pile too short for that place gives its last such card.
    private SceneObject? DrawPileChild(int place)
    {
        if (deck_parents!.ChildCount == 0)
        {
            RefillStockIfEmpty();
        }
        SceneObject? found = null;
        var seen = 0;
        for (var i = 0; i < deck_parents.ChildCount && seen <= place; i++)
        {
            var card = deck_parents.GetChild(i);
            if (!card.LayoutIgnored)
            {
                found = card;
                seen++;
            }
        }
        return found;
    }

    public void Miss_suit()
    {
        var card = TakeRandomStockCard();
        if (card == null)
        {
            return;
        }
        card.Tag = "Use";
        var holder = Player_parents[Turn_Change];
        StartRoutine(MoveCardsarrange(card, card.Position, holder.Position, holder), nameof(MoveCardsarrange));
    }

    public void Zarn_Miss_pantly() => Miss_suit();

    public const float PenaltyFlightSeconds = 0.6f;

    /// The second penalty card sets off this long after the first.
    public const float PenaltySpacing = 0.15f;
}
