using System.Numerics;
using Zarn.Platform.Scene;
using Zarn.Platform.Timing;

namespace Zarn.Game.Table;

/// The table's own card flights (the deal, the turned-up card, the cards of a draw of two), the penalty glide and
/// the last-card banner as steps lent from pools and given back when their routine is done with them: no
/// iterator per flight.
public sealed partial class Gameplaycontroll
{
    private readonly Stack<TableFlight> tableFlights = new(16);
    private readonly Stack<PenaltyGlide> penaltyGlides = new(16);
    private readonly Stack<ShownFor> shownFors = new(16);

    private sealed class TableFlight : LentStep<TableFlight>
    {
        private Gameplaycontroll? _table;
        private SceneObject? _card;
        private SceneObject? _holder;
        private Vector3 _from;
        private Vector3 _to;
        private bool _arrange;
        private bool _begun;
        private bool _over;

        public static TableFlight Lend(Gameplaycontroll table, SceneObject card, Vector3 from, Vector3 to, SceneObject holder, bool arrange)
        {
            var flight = Take(table.tableFlights);
            flight._table = table;
            flight._card = card;
            flight._holder = holder;
            flight._from = from;
            flight._to = to;
            flight._arrange = arrange;
            flight._begun = false;
            flight._over = false;
            return flight;
        }

        // The table's one currentTime and timeOfTravel drive every flight in progress.
        public override bool MoveNext()
        {
            if (_over)
            {
                return false;
            }
            var table = _table!;
            var card = _card!;
            if (!_begun)
            {
                _begun = true;
                // A card in flight is neither stock nor a returned card, and no layout may pull it around.
                card.LayoutIgnored = true;
            }
            if (table.currentTime <= table.timeOfTravel)
            {
                if (card.IsDestroyed)
                {
                    return End();
                }
                table.currentTime += table.Engine.Clock.DeltaTime;
                table.normalizedValue = table.currentTime / table.timeOfTravel;
                card.Position = Vector3.Lerp(_from, _to, Math.Clamp(table.normalizedValue, 0f, 1f));
                return true;
            }
            if (card.IsDestroyed || _holder!.IsDestroyed)
            {
                return End();
            }
            card.LayoutIgnored = false;
            card.SetParent(_holder);
            if (_arrange)
            {
                table.arrangecardonly();
            }
            return End();
        }

        private bool End()
        {
            _over = true;
            return false;
        }

        protected override void Forget()
        {
            _table = null;
            _card = null;
            _holder = null;
        }
    }

    /// The drawing of a penalty card glides from the draw pile to its place in the hand, the second a little after
    /// the first; the card itself is already in the hand, playable and counted (CardMotion.Glide, lent).
    private void PreparePenaltyGlides() => LentSteps.Prepare(penaltyGlides, Rules.CardRules.MissedCallPenaltyCards);

    private sealed class PenaltyGlide : LentStep<PenaltyGlide>
    {
        private Gameplaycontroll? _table;
        private SceneObject? _card;
        private Vector2 _start;
        private float _elapsed;
        private float _length;
        private bool _over;

        public static PenaltyGlide Lend(Gameplaycontroll table, SceneObject card, Vector3 from, int order)
        {
            var glide = Take(table.penaltyGlides);
            glide._table = table;
            glide._card = card;
            glide._start = new Vector2(from.X, from.Y);
            glide._elapsed = -PenaltySpacing * order;
            glide._length = table.Paced(PenaltyFlightSeconds);
            glide._over = false;
            return glide;
        }

        public override bool MoveNext()
        {
            if (_over)
            {
                return false;
            }
            var card = _card!;
            if (_elapsed < _length && !card.IsDestroyed)
            {
                CardMotion.GlideAt(card, _start, _elapsed, _length);
                _elapsed += _table!.Engine.Clock.DeltaTime;
                return true;
            }
            if (!card.IsDestroyed)
            {
                card.VisualOffset = Vector2.Zero;
            }
            _over = true;
            return false;
        }

        protected override void Forget()
        {
            _table = null;
            _card = null;
        }
    }

    /// Shows a part of the table for a while and hides it again (the last-card banner), as Display_logo does.
    private sealed class ShownFor : LentStep<ShownFor>
    {
        private SceneObject? _part;
        private float _seconds;
        private int _stage;

        public static ShownFor Lend(Gameplaycontroll table, SceneObject? part, float seconds)
        {
            var step = Take(table.shownFors);
            step._part = part;
            step._seconds = seconds;
            step._stage = 0;
            return step;
        }

        public override bool MoveNext()
        {
            switch (_stage)
            {
                case 0:
                    _stage = 1;
                    SetActive(_part, true);
                    Current = Wait.Seconds(_seconds);
                    return true;
                case 1:
                    _stage = 2;
                    Current = null;
                    SetActive(_part, false);
                    return false;
                default:
                    return false;
            }
        }

        protected override void Forget() => _part = null;
    }
}
