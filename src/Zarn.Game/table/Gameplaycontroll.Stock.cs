using Zarn.Game.Table.Rules;
using Zarn.Platform.Scene;

namespace Zarn.Game.Table;

/// Taking cards from the stock, and turning the cards that lie under the draw pile back into stock once
/// it runs dry, so a long match never stalls for want of a card.
public sealed partial class Gameplaycontroll
{
    /// The top stock card (the last entry of <see cref="cardlist"/>), refilling the stock first if it is empty.
    public SceneObject? TopStockCard()
    {
        RefillStockIfEmpty();
        return cardlist.Count > 0 ? cardlist[^1] : null;
    }

    /// Takes a uniformly random stock card out of <see cref="cardlist"/>, refilling first if it is empty.
    internal SceneObject? TakeRandomStockCard()
    {
        RefillStockIfEmpty();
        if (cardlist.Count == 0)
        {
            return null;
        }
        var card = cardlist[RulesRandom.Range(0, cardlist.Count)];
        cardlist.Remove(card);
        return card;
    }

    // The cards under the pile on their way back into the stock, in a list kept for every refill.
    private readonly List<SceneObject> returnedBuffer = new(DeckCards);

    /// Raised as a dry stock is about to be refilled from the cards under the pile.
    public event Action? StockRefilling;

    /// When the stock is empty, the cards returned from the discard pile (children of the draw pile that are
    /// neither stock nor in flight) are shuffled into it and can be drawn again.
    public void RefillStockIfEmpty()
    {
        if (cardlist.Count > 0 || deck_parents == null)
        {
            return;
        }
        var returned = returnedBuffer;
        returned.Clear();
        StockRefilling?.Invoke();
        for (var i = 0; i < deck_parents.ChildCount; i++)
        {
            var c = deck_parents.GetChild(i);
            if (!c.LayoutIgnored)
            {
                returned.Add(c);
            }
        }
        while (returned.Count > 0)
        {
            var k = RulesRandom.Range(0, returned.Count);
            var card = returned[k];
            returned.RemoveAt(k);
            card.Tag = "Deck";
            FaceImage(card).SetActive(false);
            BackImage(card).SetActive(true);
            if (CardLogic(card) is { } logic)
            {
                logic.isDragble12 = true;
            }
            card.SetAsLastSibling();
            cardlist.Add(card);
        }
    }
}
