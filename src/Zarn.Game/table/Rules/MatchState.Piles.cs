namespace Zarn.Game.Table.Rules;

/// The stock, the cards under the draw pile and the discard pile.
public sealed partial class MatchState
{
    /// Everything under and in the draw pile, bottom first: the returned cards, then the stock.
    public IEnumerable<Card> DrawPile => _returned.Concat(_stock);

    private void AddToDiscard(Card card)
    {
        _discard.Add(card);
        while (_discard.Count > CardRules.MaxDiscardCards)
        {
            var oldest = _discard[0];
            _discard.RemoveAt(0);
            _returned.Insert(0, oldest);
            _events.Add(new CardReturned(oldest));
        }
    }

    /// The top stock card, refilling the stock first when it is empty; null with no card anywhere.
    private Card? TopStockCard()
    {
        RefillStockIfEmpty();
        return _stock.Count > 0 ? _stock[^1] : null;
    }

    private Card? TakeRandomStockCard()
    {
        RefillStockIfEmpty();
        if (_stock.Count == 0)
        {
            return null;
        }
        var k = _random.Range(0, _stock.Count);
        var card = _stock[k];
        _stock.RemoveAt(k);
        return card;
    }

    /// Refills a dry stock now (the table does so as soon as anything looks at its top card), leaving under the pile
    /// the newest returned cards that have not got there yet (the oldest card of the discard pile goes under only
    /// when a drawn card played at once has landed). Nothing happens while the stock holds a card. Not a move: the
    /// version stays.
    public IReadOnlyList<MatchEvent> RefillStock(int stillOnTheirWay = 0)
    {
        _events = new List<MatchEvent>();
        RefillStockIfEmpty(Math.Clamp(stillOnTheirWay, 0, _returned.Count));
        return _events;
    }

    /// With the stock empty, the returned cards become the stock, each taken from a random place of what is left.
    private void RefillStockIfEmpty(int keepNewest = 0)
    {
        if (_stock.Count > 0 || _returned.Count <= keepNewest)
        {
            return;
        }
        var kept = _returned.GetRange(0, keepNewest);
        _returned.RemoveRange(0, keepNewest);
        var count = _returned.Count;
        while (_returned.Count > 0)
        {
            var k = _random.Range(0, _returned.Count);
            _stock.Add(_returned[k]);
            _seen.Remove(_returned[k]);
            _returned.RemoveAt(k);
        }
        _returned.AddRange(kept);
        _events.Add(new StockRefilled(count));
    }

    /// The draw pile's card at the given place counting from the bottom (its last card when the pile is shorter),
    /// taken out of the pile.
    private Card? TakeFromDrawPile(int place)
    {
        var total = _returned.Count + _stock.Count;
        if (total == 0)
        {
            return null;
        }
        var at = Math.Min(place, total - 1);
        if (at < _returned.Count)
        {
            var returned = _returned[at];
            _returned.RemoveAt(at);
            return returned;
        }
        var card = _stock[at - _returned.Count];
        _stock.RemoveAt(at - _returned.Count);
        return card;
    }

    /// Two random stock cards to the seat, the hands regrouped as the table's flights have it (see
    /// <see cref="CardRules.RegroupingOfDrawTwo"/>); the chain starts again.
    private void GiveDrawTwo(int seat)
    {
        var regrouping = CardRules.RegroupingOfDrawTwo(Chain, SlowFlights);
        var given = new List<Card>(CardRules.DrawTwoCards);
        var hand = _hands[seat];
        if (regrouping == DrawTwoRegrouping.BeforeBoth)
        {
            RegroupAll();
        }
        for (var i = 0; i < CardRules.DrawTwoCards; i++)
        {
            if (TakeRandomStockCard() is { } card)
            {
                hand.Add(card);
                given.Add(card);
            }
            if (i == 0 && regrouping == DrawTwoRegrouping.AfterFirst)
            {
                RegroupAll();
            }
        }
        if (regrouping == DrawTwoRegrouping.AfterBoth)
        {
            RegroupAll();
        }
        if (given.Count > 0)
        {
            _lacks[seat].Clear();
        }
        _events.Add(new CardsGiven(seat, given, GiveReason.DrawTwo));
        Chain = 0;
    }

    private void RegroupAll()
    {
        foreach (var hand in _hands)
        {
            HandOrder.Regroup(hand);
        }
    }
}
