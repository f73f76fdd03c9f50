using Zarn.Game.Table.Rules;
using Zarn.Platform.Scene;

namespace Zarn.Game.Table;

/// The human's moves that do not need a drag: a draw from the pile (a click on it or the D key) and the play
/// of a chosen card of the hand (Enter); each is refused with its reason, as a drag is.
public sealed partial class Gameplaycontroll
{
    /// Draws the top stock card for the human during their own turn; otherwise says why not.
    public void HumanDraw()
    {
        if (!HumanTurnLive || DrawTakenThisTurn)
        {
            if (Turn_Change != 0 || !DrawTakenThisTurn)
            {
                Say(WaitForTurn);
            }
            return;
        }
        // A draw the rules refuse touches nothing, not even a dry stock waiting to be refilled.
        if (!CardRules.MayDraw(HandCards(player_0!), Force))
        {
            Say("You have a card that fits: play it");
            return;
        }
        var top = TopStockCard();
        if (top != null && CardLogic(top) is { Enabled: true } logic)
        {
            logic.deckcard_Get();
        }
        if (!DrawTakenThisTurn && HumanTurnLive)
        {
            // The draw was refused: a card of the hand fits.
            Say(Words(Rules.RefusalReason.MustPlay));
        }
    }

    /// Plays a card of the human's hand as a drop far enough would; false (and the reason said) when refused.
    public bool HumanPlay(SceneObject card)
    {
        if (CardLogic(card) is not { } logic)
        {
            return false;
        }
        if (logic.Enabled && logic.PlayByKey())
        {
            return true;
        }
        if ((RefusalOf(card) ?? WaitForTurn) is var reason && card.GetComponent<RefusedDrag>() is { } nudge)
        {
            nudge.Refuse(reason);
            nudge.Follow(new System.Numerics.Vector2(0f, -40f));
            nudge.Release();
        }
        return false;
    }
}
