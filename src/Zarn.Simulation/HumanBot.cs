using System.Numerics;
using Zarn.Game.Scene;
using Zarn.Game.Table;
using Zarn.Platform.Hosting;
using Zarn.Platform.Scene;
using Zarn.Platform.Widgets;

namespace Zarn.Simulation;

/// Plays the human seat through pointer events, the way a hurried player does: legal and illegal drags, drags
/// too short to count, taps on the pile when it must draw (and sometimes when it must not), the last-card button
/// pressed or forgotten, the suit panel after a jack, and now and then nothing at all so the timer plays.
/// After each gesture it checks that the table answered as the rules say.
public sealed class HumanBot
{
    private readonly HeadlessHost _host;
    private readonly ZarnScene _scene;
    private readonly SimulationReport _report;
    private readonly PointerScript _pointer;
    private readonly Random _random;
    private readonly List<(long Due, Func<bool> Holds, string Kind, Func<string> Describe)> _expectations = new();
    private readonly SortedDictionary<string, int> _counts = new(StringComparer.Ordinal);
    private long _frame;
    private long _nextAct;
    private bool _turnSeen;
    private int _gesturesLeft;
    private bool _letTimerPlay;
    private bool _suitHandled;
    private bool _lastCardDecided;
    private int _humanCardsBefore;

    public HumanBot(HeadlessHost host, ZarnScene scene, SimulationReport report, PointerScript script, int seed)
    {
        _host = host;
        _scene = scene;
        _report = report;
        _pointer = script;
        _random = new Random(seed);
    }

    private Gameplaycontroll T => _scene.Table;

    /// How often each kind of gesture and check happened, for the run's summary.
    public IReadOnlyDictionary<string, int> Counts => _counts;

    private void Count(string what) => _counts[what] = _counts.GetValueOrDefault(what) + 1;

    private SceneObject Hand => T.Player_parents[0];

    private float HumanRing => T.Ring(0).FillAmount;

    /// Forgets the turn in progress; called when a match starts or is left.
    public void Reset()
    {
        _pointer.Clear();
        _expectations.Clear();
        _turnSeen = false;
        _suitHandled = false;
        _lastCardDecided = false;
        _humanCardsBefore = Hand.ChildCount;
    }

    public void BeforeFrame()
    {
        _frame++;
        if (!_pointer.Busy && _frame >= _nextAct && !_scene.TableScreen.WinPanel.ActiveInHierarchy && !_scene.TableScreen.LosePanel.ActiveInHierarchy)
        {
            Decide();
        }
        _pointer.BeforeFrame();
    }

    public void AfterFrame()
    {
        for (var i = _expectations.Count - 1; i >= 0; i--)
        {
            var e = _expectations[i];
            if (_frame < e.Due)
            {
                continue;
            }
            _expectations.RemoveAt(i);
            if (!e.Holds())
            {
                _report.Violation(e.Kind, e.Describe());
            }
        }

        var live = T.HumanTurnLive;
        var cards = Hand.ChildCount;
        if (live && !_turnSeen)
        {
            // The turn start took the missed-call penalty or not, by the button.
            if (_humanCardsBefore == 1)
            {
                Count(T.Button_press ? "turn starts with the call made" : "turn starts with the call missed");
                var expected = T.Button_press ? 1 : 3;
                if (cards != expected)
                {
                    _report.Violation("last-card-penalty",
                        $"the human began a turn with 1 card, call {(T.Button_press ? "made" : "missed")}, and then held {cards}");
                }
            }
            StartTurn();
        }
        _turnSeen = live;
        _humanCardsBefore = cards;
        if (cards != 1)
        {
            _lastCardDecided = false;
        }
        if (!T.HumanChoosesSuit)
        {
            _suitHandled = false;
        }
    }

    private void StartTurn()
    {
        _letTimerPlay = _random.NextDouble() < 0.08;
        Count(_letTimerPlay ? "turns left to the timer" : "turns played");
        _gesturesLeft = _random.NextDouble() < 0.35 ? 1 + _random.Next(2) : 0;
        _nextAct = _frame + ThinkFrames();
    }

    private int ThinkFrames() => _random.NextDouble() < 0.8 ? 10 + _random.Next(90) : 100 + _random.Next(250);

    private void Decide()
    {
        if (T.HumanChoosesSuit && !_suitHandled)
        {
            ChooseSuit();
            return;
        }
        if (Hand.ChildCount == 1 && !T.Button_press && !_lastCardDecided)
        {
            _lastCardDecided = true;
            if (_random.NextDouble() < 0.65)
            {
                PressLastCard();
                return;
            }
        }
        if (!T.HumanTurnLive || T.SuitChoiceOpen || _letTimerPlay || T.DrawTakenThisTurn)
        {
            return;
        }
        var playable = Cards(c => T.IsPlayable(c));
        if (_gesturesLeft > 0)
        {
            _gesturesLeft--;
            var illegal = Cards(c => !T.IsPlayable(c));
            var roll = _random.NextDouble();
            if (roll < 0.4 && illegal.Count > 0)
            {
                DragIllegal(illegal[_random.Next(illegal.Count)]);
            }
            else if (roll < 0.75 && playable.Count > 0)
            {
                DragShort(playable[_random.Next(playable.Count)]);
            }
            else if (roll < 0.9 && Cards(Matches).Count > 0)
            {
                TapPileRefused();
            }
            else if (Hand.ChildCount == 2 && !T.Button_press)
            {
                PressLastCard();
            }
            _nextAct = _frame + 10 + _random.Next(40);
            return;
        }
        if (playable.Count > 0)
        {
            PlayLegal(playable[_random.Next(playable.Count)]);
        }
        else if (_random.NextDouble() < 0.75)
        {
            TapPileToDraw(twice: _random.NextDouble() < 0.25);
        }
        else
        {
            Count("automatic draws awaited");
            _letTimerPlay = true;
        }
    }

    private bool Matches(SceneObject card) => T.MatchesSuitOrRank(card);

    private List<SceneObject> Cards(Func<SceneObject, bool> which)
    {
        var list = new List<SceneObject>();
        foreach (var c in Hand.Children)
        {
            if (which(c))
            {
                list.Add(c);
            }
        }
        return list;
    }

    private Vector2? PointOn(SceneObject card)
    {
        var i = card.SiblingIndex;
        var next = i + 1 < Hand.ChildCount ? Hand.GetChild(i + 1) : null;
        return _pointer.VisiblePoint(card, next);
    }

    private Vector2 Upwards(float length) => new((float)(_random.NextDouble() - 0.5) * length * 0.6f, -length);

    private void PlayLegal(SceneObject card)
    {
        if (PointOn(card) is not { } at)
        {
            _nextAct = _frame + 5;
            return;
        }
        var armed = false;
        _pointer.Drag(at, Upwards(60 + _random.Next(140)), 3 + _random.Next(6),
            pressed: () => armed = T.HumanTurnLive && HumanRing >= 0.3f && T.IsPlayable(card) && card.Parent == Hand && _pointer.Hits(at, card),
            released: () =>
            {
                if (!armed)
                {
                    return;
                }
                if (!_host.Engine.Events.IsDragging(card))
                {
                    _report.Violation("legal-drag-ignored", $"the legal card {card.Name} did not follow the pointer");
                    return;
                }
                Count("legal drags");
                Expect(2, () => card.Parent == T.centerboardtable, "legal-drag-not-played", () => $"the legal card {card.Name}, dragged far, was not played");
            });
    }

    private void DragShort(SceneObject card)
    {
        if (PointOn(card) is not { } at)
        {
            return;
        }
        var armed = false;
        var length = 12f + _random.Next(24);
        _pointer.Drag(at, Upwards(length) * 0.9f, 2 + _random.Next(4),
            pressed: () => armed = T.HumanTurnLive && HumanRing >= 0.3f && card.Parent == Hand,
            released: () =>
            {
                if (armed)
                {
                    Count("short drags");
                    Expect(2, () => card.Parent == Hand, "short-drag-played", () => $"the card {card.Name}, dragged {length:0} units, left the hand");
                }
            });
    }

    private void DragIllegal(SceneObject card)
    {
        if (PointOn(card) is not { } at)
        {
            return;
        }
        var armed = false;
        Vector2? held = null;
        _pointer.Drag(at, Upwards(80 + _random.Next(100)), 3 + _random.Next(5),
            pressed: () => armed = T.HumanTurnLive && !T.IsPlayable(card) && card.Parent == Hand && _pointer.Hits(at, card),
            // Once the drag has begun the layout leaves the card alone, so from here on only the drag could move it.
            underway: () => held = armed && _host.Engine.Events.IsDragging(card) && !T.IsPlayable(card) ? card.AnchoredPosition : null,
            released: () =>
            {
                if (!armed)
                {
                    return;
                }
                if (held is { } before && Vector2.Distance(before, card.AnchoredPosition) > 5f)
                {
                    _report.Violation("illegal-drag-moved", $"the illegal card {card.Name} followed the pointer");
                }
                Count("illegal drags");
                Expect(2, () => card.Parent == Hand, "illegal-drag-played", () => $"the illegal card {card.Name} was played by a drag");
            });
    }

    private void TapPileToDraw(bool twice)
    {
        var pile = _scene.TableScreen.DrawPile;
        var at = HeadlessHost.CenterOf(pile);
        if (!_pointer.Hits(at, pile))
        {
            _letTimerPlay = true;
            return;
        }
        _pointer.Then(0, () =>
        {
            var top = T.TopStockCard();
            var before = Hand.ChildCount;
            if (top == null || !T.HumanTurnLive || T.DrawTakenThisTurn || Cards(Matches).Count > 0)
            {
                return;
            }
            Count(twice ? "double taps to draw" : "taps to draw");
            // Drawn into the hand, or played at once when it fits; never a second card in the same turn.
            Expect(140, () => top.Parent == Hand ? Hand.ChildCount == before + 1 : top.Parent == T.centerboardtable && Hand.ChildCount == before,
                "draw-by-tap", () => $"a tap on the pile ({top.Name} on top, {before} cards in hand) ended with {Hand.ChildCount} cards and the card in {top.Parent?.Name}");
        });
        _pointer.Click(at);
        if (twice)
        {
            _pointer.Click(at, after: 2 + _random.Next(8));
        }
        _letTimerPlay = true;
    }

    private void TapPileRefused()
    {
        var pile = _scene.TableScreen.DrawPile;
        var at = HeadlessHost.CenterOf(pile);
        if (!_pointer.Hits(at, pile))
        {
            return;
        }
        _pointer.Then(0, () =>
        {
            var top = T.TopStockCard();
            var before = Hand.ChildCount;
            if (top == null || !T.HumanTurnLive || HumanRing < 0.3f)
            {
                return;
            }
            Count("taps refused");
            Expect(12, () => Hand.ChildCount == before && T.TopStockCard() == top && top.Parent == T.deck_parents,
                "draw-refused", () => $"a tap on the pile drew although the hand holds a card of the suit or rank in force");
        });
        _pointer.Click(at);
    }

    private void PressLastCard()
    {
        var button = _scene.TableScreen.LastCardButton;
        var at = HeadlessHost.CenterOf(button);
        if (!_pointer.Hits(at, button))
        {
            return;
        }
        _pointer.Then(10 + _random.Next(60), () =>
        {
            var cards = Hand.ChildCount;
            var was = T.Button_press;
            Count(cards == 1 ? "last-card presses" : "last-card presses too early");
            Expect(3, () => Hand.ChildCount != cards || T.Button_press == (was || cards == 1),
                "last-card-button", () => $"the last-card button with {cards} cards in hand left the call {(T.Button_press ? "made" : "unmade")}");
        });
        _pointer.Click(at);
    }

    private void ChooseSuit()
    {
        _suitHandled = true;
        Count("suit choices");
        var row = T.anytoanypnl!.GetChild(0);
        var first = row.GetChild(_random.Next(row.ChildCount));
        _pointer.Click(HeadlessHost.CenterOf(first), after: 15 + _random.Next(75));
        if (_random.NextDouble() < 0.3)
        {
            Count("suit double clicks");
            // A second click within the second the choice takes to settle.
            _pointer.Click(HeadlessHost.CenterOf(row.GetChild(_random.Next(row.ChildCount))), after: 5 + _random.Next(15));
        }
    }

    private void Expect(int frames, Func<bool> holds, string kind, Func<string> describe) =>
        _expectations.Add((_frame + frames, holds, kind, describe));
}
