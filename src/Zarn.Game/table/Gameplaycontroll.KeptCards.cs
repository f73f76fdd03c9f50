using Zarn.Platform.Scene;

namespace Zarn.Game.Table;

/// The card objects of a cleared table are kept for the next deal instead of being made again (52 copies of the
/// template a deal, about 190 KB). A kept card hangs outside the tree, so it is not drawn, hit, updated or
/// counted as on the table; it is put back as a fresh copy of the template has it: its scheduled work cancelled,
/// any press or drag on it forgotten, and its transform, faces, tints and components' state the template's.
public sealed partial class Gameplaycontroll
{
    /// The cards of a whole deck: the kept lists a match fills are made this long, so no match grows them.
    public const int DeckCards = 52;

    private readonly Stack<SceneObject> keptCards = new(DeckCards);

    /// Decks made since the table was built (each deal makes one, from kept cards where it can).
    public int DecksMade { get; private set; }

    /// Card objects kept for the next deal.
    public int KeptCardCount => keptCards.Count;

    /// Whether this card object is one the table keeps for the next deal.
    public bool Keeps(SceneObject card) => keptCards.Contains(card);

    // A card for the deck being built: a kept one when there is one, else a new copy of the template.
    private SceneObject TakeCard()
    {
        if (keptCards.Count == 0)
        {
            return Engine.Instantiate(PrefebCard!, deck_parents);
        }
        var card = keptCards.Pop();
        card.SetParent(deck_parents, worldPositionStays: false);
        return card;
    }

    // Takes every card off a holder and keeps it; anything there that is not a card of the template is destroyed.
    private void PutBackCards(SceneObject? holder)
    {
        if (holder == null)
        {
            return;
        }
        for (var i = holder.ChildCount - 1; i >= 0; i--)
        {
            PutBack(holder.GetChild(i));
        }
    }

    private void PutBack(SceneObject card)
    {
        if (PrefebCard == null || CardLogic(card) == null || card.ChildCount != PrefebCard.ChildCount)
        {
            Zarn.Platform.Hosting.Engine.Destroy(card);
            return;
        }
        var components = card.Components;
        for (var i = 0; i < components.Count; i++)
        {
            components[i].CancelAllScheduled();
        }
        Engine.Scheduler.CancelAll(card);
        Engine.Events.Forget(card);
        card.SetParent(null, worldPositionStays: false);
        card.ResetTo(PrefebCard);
        keptCards.Push(card);
    }
}
