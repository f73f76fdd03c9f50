using Zarn.Game.Table.Rules;
using Zarn.Platform.Scene;

namespace Zarn.Game.Table;

/// Follows the table's matches on the rules model and notes every place where the two part: a move the table
/// made that the rules refuse, a computer's card or suit the strategy would not have chosen, and, at every turn
/// start and at the end, any difference in hands (in order), stock, cards under the pile, discard pile, card in
/// force, seven chain, seat on turn, last-card call or markers. The rules draw the same random numbers the
/// table drew, so both deal and give the same cards.
public sealed class RulesShadow : IDisposable
{
    private readonly Gameplaycontroll _table;
    private readonly IRulesRandom _tableRandom;
    private readonly Queue<(int Min, int Max, int Value)> _drawn = new();
    // Moves, and refills of a dry stock (null), in the order the table made them.
    private readonly List<(Move? Move, int Stock)> _pending = new();
    private readonly List<string> _disagreements = new();
    private readonly Queue<string> _recent = new();
    private MatchState? _match;
    private (List<Card> Deck, int Seats, bool Scripted, int Rank, int Chain)? _starting;

    public RulesShadow(Gameplaycontroll table)
    {
        _table = table;
        _tableRandom = table.RulesRandom;
        table.RulesRandom = new Recording(this);
        table.MoveMade += OnMove;
        table.MatchDealing += OnDealing;
        table.StockRefilling += OnRefill;
    }

    /// What parted, one line each, with the match and the move.
    public IReadOnlyList<string> Disagreements => _disagreements;

    public int MatchesFollowed { get; private set; }

    public int MovesChecked { get; private set; }

    public int PositionsCompared { get; private set; }

    public void Dispose()
    {
        _table.MoveMade -= OnMove;
        _table.MatchDealing -= OnDealing;
        _table.StockRefilling -= OnRefill;
        _table.RulesRandom = _tableRandom;
    }

    /// Call after each frame: a match that has just ended is compared one last time.
    public void AfterFrame()
    {
        var ended = _table.Winning_Pnl_Offline is { ActiveSelf: true } || _table.Lose_Pnl_Offline is { ActiveSelf: true };
        if (ended && (_pending.Count > 0 || _starting != null))
        {
            Catch();
            if (_match != null && _match.Phase != MatchPhase.Ended)
            {
                Note("the table ended the match, the rules did not");
            }
            Compare();
            _match = null;
        }
    }

    private void OnDealing()
    {
        // The shuffle is behind; the deal's numbers come next.
        _drawn.Clear();
        _pending.Clear();
        _match = null;
        var t = _table;
        var deck = t.cardlist.Select(c => Gameplaycontroll.CardOf(c) ?? default).ToList();
        _starting = (deck, t.Total_Player, t.FirstMatchMode, t.Force.Rank, t.How_many_time_seven);
        MatchesFollowed++;
    }

    // The cards the table is about to turn into stock: those under its pile, not those still flying there.
    private void OnRefill() => _pending.Add((null, _table.deck_parents!.Children.Count(c => !c.LayoutIgnored && !_table.cardlist.Contains(c))));

    private void OnMove(Move move)
    {
        if (move is StartTurn)
        {
            Catch();
            Compare();
        }
        _pending.Add((move, _table.cardlist.Count));
    }

    // Brings the rules up to the table: the deal, then every move made since.
    private void Catch()
    {
        if (_starting is { } s)
        {
            _starting = null;
            _match = MatchState.Start(s.Seats, s.Deck, new Replay(this), s.Scripted, carriedRank: s.Rank, carriedChain: s.Chain);
        }
        if (_match == null)
        {
            _pending.Clear();
            return;
        }
        foreach (var (move, stock) in _pending)
        {
            if (move == null)
            {
                _match.RefillStock(stillOnTheirWay: _match.Stock.Count == 0 ? _match.Returned.Count - stock : 0);
                continue;
            }
            // The stock as the table had it when it made the move (a call may come in the middle of a draw of two).
            if (move is not CallLastCard && stock != _match.Stock.Count)
            {
                Note($"before {move} the stock held {stock} cards, the rules' {_match.Stock.Count}");
            }
            CheckChoice(move);
            var result = _match.Apply(move);
            MovesChecked++;
            _recent.Enqueue($"{move} -> {string.Join(" ", result.Events)}");
            if (_recent.Count > 4)
            {
                _recent.Dequeue();
            }
            if (!result.Accepted)
            {
                Note($"the table made {move}, the rules refuse it: {result.Refusal}");
            }
        }
        _pending.Clear();
    }

    // The computer's decisions: its card, its draw and its suit are what the strategy gives; the timer plays the
    // human's first playable card.
    private void CheckChoice(Move move)
    {
        var m = _match!;
        if (move is Play { By: PlayBy.Table, Seat: 0 } timer)
        {
            if (m.TimerCard(0) != timer.Card)
            {
                Note($"the timer played {timer.Card} for the human, the rules' timer plays {m.TimerCard(0)?.Name ?? "nothing"}");
            }
            return;
        }
        if (move.Seat == 0 || move is CallLastCard or StartTurn or TimeOut)
        {
            return;
        }
        var expected = m.ComputerMove(move.Seat, _table.ComputerSkill);
        if (expected != move)
        {
            Note($"seat {move.Seat} made {move}, the rules' computer makes {expected}");
        }
    }

    private void Compare()
    {
        if (_match is not { } m)
        {
            return;
        }
        PositionsCompared++;
        var t = _table;
        Same("seat on turn", m.Turn, t.Turn_Change);
        Same("suit in force", m.Force.Suit?.LetterText() ?? "", t.whichcolor);
        Same("rank in force", Card.RankText(m.Force.Rank), t.whichnumber);
        Same("seven chain", m.Chain, t.How_many_time_seven);
        if (m.Force.Rank == Card.Seven)
        {
            Same("seven answerable", m.NextHoldsSeven, t.nextplayer_havesevenno);
        }
        for (var seat = 0; seat < m.Seats; seat++)
        {
            Same($"hand {seat}", Names(m.Hand(seat)), Names(Gameplaycontroll.CardsOf(t.Player_parents[seat])));
            Same($"marker {seat}", m.Marked(seat), t.LastCardMarker(seat).ActiveSelf);
        }
        Same("stock", Names(m.Stock), string.Join(",", t.cardlist.Select(c => c.Name)));
        Same("under the pile", Names(m.Returned), string.Join(",", Returned(t)));
        Same("discard pile", Names(m.Discard), Names(Gameplaycontroll.CardsOf(t.centerboardtable!)));
        Same("last-card call", m.HasCalled(0), t.Button_press);
    }

    private static IEnumerable<string> Returned(Gameplaycontroll t)
    {
        var pile = t.deck_parents!;
        for (var i = 0; i < pile.ChildCount; i++)
        {
            var c = pile.GetChild(i);
            if (!c.LayoutIgnored && !t.cardlist.Contains(c))
            {
                yield return c.Name;
            }
        }
    }

    private void Same<T>(string what, T rules, T table)
    {
        if (!EqualityComparer<T>.Default.Equals(rules, table))
        {
            Note($"{what}: rules {rules}, table {table}");
        }
    }

    private void Note(string what)
    {
        if (_disagreements.Count < 50)
        {
            var t = _table;
            _disagreements.Add($"match {MatchesFollowed}, move {MovesChecked}: {what} (table: seat {t.Turn_Change} on turn, " +
                $"stock {t.cardlist.Count}, hands {string.Join("/", t.Player_parents.Take(t.Total_Player).Select(h => h.ChildCount))}); " +
                $"after {string.Join(" | ", _recent)}");
        }
    }

    private static string Names(IEnumerable<Card> cards) => string.Join(",", cards.Select(c => c.Name));

    private sealed class Recording(RulesShadow shadow) : IRulesRandom
    {
        public int Range(int minInclusive, int maxExclusive)
        {
            var value = shadow._tableRandom.Range(minInclusive, maxExclusive);
            shadow._drawn.Enqueue((minInclusive, maxExclusive, value));
            return value;
        }
    }

    private sealed class Replay(RulesShadow shadow) : IRulesRandom
    {
        public int Range(int minInclusive, int maxExclusive)
        {
            if (shadow._drawn.TryDequeue(out var d) && d.Min == minInclusive && d.Max == maxExclusive)
            {
                return d.Value;
            }
            shadow.Note($"the rules drew a number in [{minInclusive}, {maxExclusive}), the table {(d == default ? "none" : $"in [{d.Min}, {d.Max})")}");
            return minInclusive;
        }
    }
}
