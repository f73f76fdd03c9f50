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
        if (!CardRules.MayDraw(table.HandCards(hand), table.Force))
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
            table.StartRoutine(Trip(CardTrip.Kind.Drawn, card, Center_Boardpos!.Position, table.Paced(DrawFlightSeconds), Center_Boardpos), "Movedeck");
            table.AdvanceTurn();
            table.cardcolor(card);
            Invoke(nameof(waitrulesapply), Table.Paced(2f), table.ApplyRulesStep);
            return;
        }
        table.cardlist.Remove(card);
        table.StartRoutine(Trip(CardTrip.Kind.Drawn, card, hand.Position, table.Paced(DrawFlightSeconds), hand), "Movedeck");
        table.AdvanceTurn();
        table.NextTurnAfter(2.5f);
    }

    public void waitrulesapply() => Table.rulesapplyornot(Table.whichnumber);
}
#pragma warning restore CS8981
