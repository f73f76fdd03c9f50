using System.Collections;
using System.Numerics;
using Zarn.Game.Table.Rules;
using Zarn.Platform.Scene;
using Zarn.Platform.Timing;
using Zarn.Platform.Widgets;

namespace Zarn.Game.Table;

/// Grouping the hands by suit and the table's card flights (dealing, the first face-up card, penalties).
public sealed partial class Gameplaycontroll
{
    public void Rearrange_Card()
    {
        for (var i = 0; i < player_0!.ChildCount; i++)
        {
            FaceImage(player_0.GetChild(i)).SetActive(true);
        }
        for (var seat = 0; seat < Total_Player; seat++)
        {
            var hand = ChildrenOf(Player_parents[seat]);
            HandOrder.StartOfMatch(hand, SuitOfObject);
            ApplyOrder(hand);
        }
        // A first turn the human already ended (a play or a draw in the moment before the grouping) must not
        // start again: its timer and a second chain of turns would run beside the turns that followed.
        var firstTurnOver = earlyFirstTurn && !turnLive;
        earlyFirstTurn = false;
        if (firstTurnOver)
        {
            return;
        }
        isfillbarstart = true;
        BeginTurn();
        var enlarged = false;
        var own = Player_parents[Turn_Change];
        for (var i = 0; i < own.ChildCount; i++)
        {
            var card = own.GetChild(i);
            if (MatchesSuitOrRank(card))
            {
                card.LocalScale = new Vector3(1.15f, 1.15f, 1.15f);
                enlarged = true;
            }
        }
        if (!enlarged && DeckHand != null)
        {
            DeckHand.SetActive(true);
            DeckHand.GetComponent<AnimationPlayer>()?.Play("point");
        }
    }

    public void arrangecardonly()
    {
        for (var seat = 0; seat < Total_Player; seat++)
        {
            var hand = ChildrenOf(Player_parents[seat]);
            HandOrder.Regroup(hand, SuitOfObject);
            ApplyOrder(hand);
        }
    }

    private IEnumerator MoveCards(SceneObject obj, Vector3 realPos, Vector3 endPosition, SceneObject cardParent)
    {
        timeOfTravel = Paced(DealFlightSeconds);
        currentTime = 0f;
        return Fly(obj, realPos, endPosition, cardParent, arrange: false);
    }

    public IEnumerator MoveCardcircle(SceneObject obj, Vector3 realPos, Vector3 endPosition, SceneObject cardParent) =>
        TurnUpStep.Lend(this, obj, realPos, endPosition, cardParent);

    private IEnumerator MoveCardsarrange(SceneObject obj, Vector3 realPos, Vector3 endPosition, SceneObject cardParent)
    {
        timeOfTravel = Paced(1f);
        currentTime = 0f;
        return Fly(obj, realPos, endPosition, cardParent, arrange: true);
    }

    private IEnumerator MoveCard_arr(SceneObject obj, Vector3 realPos, Vector3 endPosition, SceneObject cardParent)
    {
        currentTime = 0f;
        return Fly(obj, realPos, endPosition, cardParent, arrange: false);
    }

    /// The shared flight step: the table's one currentTime and timeOfTravel drive every flight in progress.
    private IEnumerator Fly(SceneObject obj, Vector3 realPos, Vector3 endPosition, SceneObject cardParent, bool arrange) =>
        TableFlight.Lend(this, obj, realPos, endPosition, cardParent, arrange);
}
