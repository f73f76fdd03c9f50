using System.Numerics;
using Zarn.Platform.Scene;
using Zarn.Platform.Timing;

namespace Zarn.Game.Table;

/// A card's flight from a hand or the draw pile and what follows its landing, as one step the table lends out
/// for each flight and takes back when the flight's routine is done with it: no closure and no iterator per
/// flight. It flies like <see cref="CardMotion.Flight"/> and then does what the card's own play or draw does
/// on landing.
internal sealed class CardTrip : LentStep<CardTrip>
{
    public enum Kind
    {
        /// A card the table plays for a seat: it lands, turns on the pile, and its effect applies.
        Played,

        /// A card the human plays: a seven in hand hands the draw of two on first; a last card waits for the call.
        PlayedByHuman,

        /// A drawn card: it goes to its holder (a hand, or the pile when it could be played).
        Drawn,
    }

    private dragsea? _logic;
    private SceneObject? _card;
    private SceneObject? _holder;
    private Vector3 _start;
    private Vector3 _end;
    private Kind _kind;
    private float _seconds;
    private float _flown;
    private int _stage;

    /// A trip from the pool (a new one when all are out), set for one flight of the card.
    public static CardTrip Lend(Stack<CardTrip> pool, Kind kind, dragsea logic, SceneObject card, Vector3 start, Vector3 end, float seconds,
        SceneObject? holder = null)
    {
        var trip = Take(pool);
        trip._kind = kind;
        trip._logic = logic;
        trip._card = card;
        trip._start = start;
        trip._end = end;
        trip._seconds = seconds;
        trip._holder = holder;
        trip._flown = 0f;
        trip._stage = 0;
        return trip;
    }

    public override bool MoveNext()
    {
        var logic = _logic!;
        var card = _card!;
        switch (_stage)
        {
            case 0:
                _stage = 1;
                if (_kind == Kind.Played)
                {
                    logic.Table.off_backcard_image();
                }
                else if (_kind == Kind.Drawn)
                {
                    logic.currentTime = 0f;
                }
                card.LayoutIgnored = true;
                goto case 1;
            case 1:
                if (Fly(logic, card))
                {
                    Current = null;
                    return true;
                }
                return Landed(logic, card);
            case 2:
                // The human's seven has handed the draw of two on.
                return AfterSeven(logic, card);
            case 3:
                // The human's last card has waited for the call.
                return Finish(logic, card);
            default:
                return false;
        }
    }

    // One step of the flight; false once it is over (or the card was destroyed on the way).
    private bool Fly(dragsea logic, SceneObject card)
    {
        if (_flown > _seconds)
        {
            card.LayoutIgnored = false;
            return false;
        }
        if (card.IsDestroyed)
        {
            return false;
        }
        _flown += logic.Engine.Clock.DeltaTime;
        if (_kind == Kind.Drawn)
        {
            logic.currentTime = _flown;
        }
        card.Position = Vector3.Lerp(_start, _end, Math.Clamp(_flown / _seconds, 0f, 1f));
        return true;
    }

    private bool Landed(dragsea logic, SceneObject card)
    {
        switch (_kind)
        {
            case Kind.Drawn:
                card.Tag = "Use";
                card.SetParent(_holder);
                logic.Table.arrangecardonly();
                return Done();
            case Kind.PlayedByHuman when logic.Is_seven:
                logic.Table.StartRoutine(logic.Table.plus2(), nameof(Gameplaycontroll.plus2));
                return WaitThen(2, logic.Table.Paced(3f));
            case Kind.PlayedByHuman:
                return AfterSeven(logic, card);
            default:
                logic.LandingRotation(card);
                return logic.Card_In_hand == 0 ? EndMatch(logic) : Finish(logic, card);
        }
    }

    private bool AfterSeven(dragsea logic, SceneObject card)
    {
        logic.LandingRotation(card);
        if (logic.Card_In_hand == 0)
        {
            return EndMatch(logic);
        }
        return logic.Is_lastcard ? WaitThen(3, logic.Table.Paced(3f)) : Finish(logic, card);
    }

    private bool Finish(dragsea logic, SceneObject card)
    {
        logic.Table.cardcolor(card);
        logic.Table.rulesapplyornot(logic.Table.whichnumber);
        return Done();
    }

    private bool EndMatch(dragsea logic)
    {
        logic.EndMatch();
        return Done();
    }

    private bool WaitThen(int stage, float seconds)
    {
        _stage = stage;
        Current = Wait.Seconds(seconds);
        return true;
    }

    private bool Done()
    {
        _stage = -1;
        Current = null;
        return false;
    }

    protected override void Forget()
    {
        _logic = null;
        _card = null;
        _holder = null;
    }
}
