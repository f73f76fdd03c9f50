using Zarn.Game.Menu;
using Zarn.Game.Scene;
using Zarn.Game.Table;
using Zarn.Platform.Scene;
using Zarn.Platform.Widgets;

namespace Zarn.Simulation;

/// The soundness of the table, checked after every frame: exactly 52 card objects or none, each in one holder,
/// the stock list inside the draw pile, the seat on turn in play, a short discard pile, and coins that add up.
/// Allocation-free while nothing is wrong, so it does not disturb what it measures.
public sealed class MatchInvariants
{
    public const int DeckSize = 52;
    public const int MaxDiscard = 6;

    private readonly ZarnScene _scene;
    private readonly SimulationReport _report;
    private readonly List<dragsea> _cards = new(DeckSize * 2);
    private readonly HashSet<SceneObject> _deck = new();
    private readonly HashSet<SceneObject> _stock = new();
    private readonly SceneObject[] _holders = new SceneObject[6];
    private readonly Label _coinLabel;
    private readonly List<WeakReference<SceneObject>> _madeCards = new();
    // The card objects already followed: a kept card dealt again is the same object, followed once.
    private readonly System.Runtime.CompilerServices.ConditionalWeakTable<SceneObject, object> _followed = new();
    private static readonly object Followed = new();
    private int _decksSeen;
    private bool _coinsKnown;
    private bool _winShown;
    private bool _loseShown;

    public MatchInvariants(ZarnScene scene, SimulationReport report)
    {
        _scene = scene;
        _report = report;
        var t = scene.Table;
        _holders[0] = t.deck_parents!;
        _holders[1] = t.centerboardtable!;
        for (var i = 0; i < 4; i++)
        {
            _holders[2 + i] = t.Player_parents[i];
        }
        _coinLabel = scene.Menu.total_coins!.RequireComponent<Label>();
    }

    private Gameplaycontroll Table => _scene.Table;

    /// The balance the coin label must show: start − fees + winnings + top-ups.
    public int ExpectedCoins { get; private set; }

    /// Card objects in the scene after the last frame.
    public int CardsInScene => _cards.Count;

    /// A match's deck was made and has not been cleared away yet.
    public bool DeckOnTable => _deck.Count > 0;

    /// Rises by one each time the winning panel opens.
    public int WinsSeen { get; private set; }

    public int LossesSeen { get; private set; }

    /// Rises by one each time a new deck appears on the table.
    public int NewMatchCount { get; private set; }

    public bool ResultShown => _winShown || _loseShown;

    public int CoinLabelValue => Evilcontroller.TryParseCoins(_coinLabel.Text, out var v) ? v : int.MinValue;

    /// Sets the balance (between frames, at least one frame before a match starts) and counts it in.
    public void TopUp(int coins)
    {
        var before = _coinsKnown ? ExpectedCoins : CoinLabelValue;
        _coinLabel.Text = coins.ToString(System.Globalization.CultureInfo.InvariantCulture);
        _report.ToppedUp += coins - before;
        ExpectedCoins = coins;
        _coinsKnown = true;
    }

    /// From now on the balance must add up, starting from what the label shows.
    public void StartCounting()
    {
        if (!_coinsKnown)
        {
            ExpectedCoins = CoinLabelValue;
            _coinsKnown = true;
        }
    }

    /// Card objects made by the simulation's matches that the process still holds (after a full collection),
    /// less those the table keeps for its next deal: a card held anywhere else outlived its match. The table
    /// keeps at most one deck.
    public int LiveCardObjects()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        _madeCards.RemoveAll(w => !w.TryGetTarget(out _));
        var held = 0;
        foreach (var w in _madeCards)
        {
            if (w.TryGetTarget(out var card) && !Table.Keeps(card))
            {
                held++;
            }
        }
        if (Table.KeptCardCount > DeckSize)
        {
            _report.Violation("cards-kept", $"the table keeps {Table.KeptCardCount} card objects for its next deal");
        }
        return held;
    }

    public void AfterFrame()
    {
        var t = Table;
        _cards.Clear();
        _scene.Engine.Root.GetComponentsInChildren(_cards, includeInactive: true);
        var count = _cards.Count;
        if (count != 0 && count != DeckSize)
        {
            _report.Violation("card-count", $"{count} card objects exist");
        }
        if (count == 0)
        {
            _deck.Clear();
        }
        else if (t.DecksMade != _decksSeen || !_deck.Contains(_cards[0].SceneObject))
        {
            NewDeck();
        }

        for (var i = 0; i < count; i++)
        {
            var card = _cards[i].SceneObject;
            if (!_deck.Contains(card))
            {
                _report.Violation("card-appeared", $"card {card.Name} appeared in the middle of a match");
            }
            if (Array.IndexOf(_holders, card.Parent) < 0)
            {
                _report.Violation("card-holder", $"card {card.Name} lies outside every holder (in {card.Parent?.Name ?? "nothing"})");
            }
        }

        _stock.Clear();
        foreach (var card in t.cardlist)
        {
            if (card == null || card.IsDestroyed)
            {
                _report.Violation("stock-destroyed", "the stock list holds a destroyed card");
                continue;
            }
            if (card.Parent != t.deck_parents)
            {
                _report.Violation("stock-outside", $"stock card {card.Name} is not in the draw pile but in {card.Parent?.Name ?? "nothing"}");
            }
            if (!_stock.Add(card))
            {
                _report.Violation("stock-twice", $"stock card {card.Name} is listed twice");
            }
        }

        if (count == DeckSize && !ResultShown)
        {
            if (t.Total_Player is < 2 or > 4 || t.Turn_Change < 0 || t.Turn_Change >= t.Total_Player)
            {
                _report.Violation("turn", $"seat on turn {t.Turn_Change} is not in play with {t.Total_Player} seats");
            }
        }
        if (t.centerboardtable!.ChildCount > MaxDiscard)
        {
            _report.Violation("discard", $"the discard pile holds {t.centerboardtable.ChildCount} cards");
        }

        var win = _scene.TableScreen.WinPanel.ActiveInHierarchy;
        var lose = _scene.TableScreen.LosePanel.ActiveInHierarchy;
        if (win && !_winShown)
        {
            WinsSeen++;
            ExpectedCoins += Evilcontroller.WinningsPerMatch;
        }
        if (lose && !_loseShown)
        {
            LossesSeen++;
        }
        _winShown = win;
        _loseShown = lose;

        if (_coinsKnown)
        {
            var shown = CoinLabelValue;
            if (shown != ExpectedCoins)
            {
                _report.Violation("coins", $"the coin label shows {shown}, the matches add up to {ExpectedCoins}");
                ExpectedCoins = shown;
            }
        }
    }

    private void NewDeck()
    {
        _decksSeen = Table.DecksMade;
        _deck.Clear();
        foreach (var c in _cards)
        {
            _deck.Add(c.SceneObject);
            if (!_followed.TryGetValue(c.SceneObject, out _))
            {
                _followed.Add(c.SceneObject, Followed);
                _madeCards.Add(new WeakReference<SceneObject>(c.SceneObject));
            }
        }
        NewMatchCount++;
        _report.NewMatchStarted();
        if (_coinsKnown)
        {
            ExpectedCoins -= _scene.Menu.entry_fees;
        }
    }
}
