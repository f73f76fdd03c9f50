using System.Collections;
using System.Numerics;
using Zarn.Game.Table.Rules;
using Zarn.Platform.Timing;
using Zarn.Platform.Widgets;

namespace Zarn.Game.Table;

/// The effects of a landed card: the ace skips a seat, the seven makes the next seat draw two unless it can
/// answer with a seven, the jack opens the suit choice; every other rank simply passes the turn.
public sealed partial class Gameplaycontroll
{
    public void rulesapplyornot(string number)
    {
        ZarnLastcard_image_remove();
        isfillbarstart = false;
        switch (CardRules.EffectOf(Card.TryParseRank(number, out var rank) ? rank : 0))
        {
            case CardEffect.Skip:
                ResetRings();
                if (Turn_Change == 0)
                {
                    for (var i = 0; i < player_0!.ChildCount; i++)
                    {
                        var card = player_0.GetChild(i);
                        if (Vector3.DistanceSquared(card.LocalScale, Vector3.One) >= 1e-10f)
                        {
                            card.LocalScale = Vector3.One;
                        }
                    }
                }
                SaySkipped(Turn_Change);
                AdvanceTurn();
                ShowBanner(skip_sprite);
                break;
            case CardEffect.DrawTwo:
                ResetRings();
                if (nextplayer_havesevenno)
                {
                    if (RulesAssignIMG != null)
                    {
                        RulesAssignIMG.SceneObject.SetActive(false);
                    }
                    isfillbarstart = false;
                    NextTurnAfter(2f);
                }
                else
                {
                    var n = How_many_time_seven;
                    StartRoutine(plus2(), nameof(plus2));
                    ShowBanner(draw2_sprite);
                    var delay = n == 0 ? 3f : 2f * n + 3f;
                    How_many_time_seven = 0;
                    isfillbarstart = false;
                    NextTurnAfter(delay);
                }
                LastCardMarker(Turn_Change).SetActive(false);
                return;
            case CardEffect.SuitChoice:
                OpenSuitChoice();
                return;
        }
        isfillbarstart = false;
        NextTurnAfter(2f);
    }

    private void ResetRings()
    {
        for (var i = 0; i < Total_Player; i++)
        {
            Ring(i).FillAmount = 1f;
            Ring(i).Color = RingIdle;
        }
    }

    private void ShowBanner(Picture? picture)
    {
        if (RulesAssignIMG == null)
        {
            return;
        }
        RulesAssignIMG.Picture = picture;
        RulesAssignIMG.SceneObject.SetActive(true);
    }

    /// Gives two cards to the seat on turn, one second apart; the hands are regrouped at the end (a step the
    /// table lends, see DrawTwoStep).
    public IEnumerator plus2() => DrawTwoStep.Lend(this);
}
