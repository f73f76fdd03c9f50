using System.Collections;
using System.Numerics;
using Zarn.Game.Table.Rules;
using Zarn.Platform.Scene;

namespace Zarn.Game.Table;

// The game has always called the card component by its lower-case name.
#pragma warning disable CS8981

/// Drawing the top card of the pile for the seat on turn, and the one-second flight of a drawn card.
public sealed partial class dragsea
{
    public void deckcard_Get()
    {
        var table = Table;
        table.DeckHand?.SetActive(false);
        var hand = table.Player_parents[table.Turn_Change];
        if (!CardRules.MayDraw(Gameplaycontroll.CardsOf(hand), table.Force))
        {
            return;
        }
        if (SceneObject.Tag != "Deck")
        {
            return;
        }
        // A second draw in one turn (a tap, then the scheduled draw) and a card that is no longer stock are refused.
        if (table.DrawTakenThisTurn || !table.cardlist.Contains(SceneObject))
        {
            return;
        }
        table.MarkDrawTaken();
        table.ReportDraw();
        ReadName();
        var card = SceneObject;
        if (table.IsPlayable(card))
        {
            isDragble12 = false;
            table.cardlist.Remove(card);
            table.DiscardSequence.Add(card);
            table.StartRoutine(Movedeck(card, card.Position, Center_Boardpos!.Position, Center_Boardpos), nameof(Movedeck));
            table.AdvanceTurn();
            table.cardcolor(card);
            Invoke(nameof(waitrulesapply), Table.Paced(2f), waitrulesapply);
            return;
        }
        table.cardlist.Remove(card);
        table.StartRoutine(Movedeck(card, card.Position, hand.Position, hand), nameof(Movedeck));
        table.AdvanceTurn();
        table.Invoke(nameof(Gameplaycontroll.OFF_the_timer), table.Paced(0.7f), table.OFF_the_timer);
        table.Invoke(nameof(Gameplaycontroll.Readytodrop), table.Paced(2.5f), table.Readytodrop);
    }

    public void waitrulesapply() => Table.rulesapplyornot(Table.whichnumber);

    private IEnumerator Movedeck(SceneObject obj, Vector3 start, Vector3 end, SceneObject parent)
    {
        currentTime = 0f;
        yield return CardMotion.Flight(obj, start, end, Table.Paced(DrawFlightSeconds), () => Engine.Clock.DeltaTime, t => currentTime = t);
        obj.Tag = "Use";
        obj.SetParent(parent);
        Table.arrangecardonly();
    }
}
#pragma warning restore CS8981
