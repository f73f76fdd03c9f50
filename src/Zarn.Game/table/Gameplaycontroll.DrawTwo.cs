/*
 * Draws two stock cards for the seat on turn, and brings the first face-up card to the discard
 * pile, as pooled steps that a routine advances through MoveNext. Lend takes a step from the
 * table's stack and sets its state again, since an instance may have served before. Both steps
 * move their cards through the table's shared flight, so they depend on its single currentTime and
 * timeOfTravel.
 */
using Zarn.Platform.Scene;
using Zarn.Platform.Timing;

namespace Zarn.Game.Table;

/// The draw of two and the turned-up card as lent steps, like the table's flights: no iterator per seven laid.
public sealed partial class Gameplaycontroll
{
    private readonly Stack<DrawTwoStep> drawTwoSteps = new(16);
    private readonly Stack<TurnUpStep> turnUpSteps = new(16);

    /// Gives two cards to the seat on turn, one second apart; the hands are regrouped at the end.
    private sealed class DrawTwoStep : LentStep<DrawTwoStep>
    {
        private Gameplaycontroll? _table;
        private int _given;
        /// <summary>
        /// Cards with an index below this number are followed by a pause; set on the first
        /// MoveNext, so Lend leaves it alone.
        /// </summary>
        private int _waits;
        private bool _begun;
        private bool _over;

        public static DrawTwoStep Lend(Gameplaycontroll table)
        {
            var step = Take(table.drawTwoSteps);
            step._table = table;
            step._given = 0;
            step._begun = false;
            step._over = false;
            return step;
        }

        public override bool MoveNext()
        {
            if (_over)
            {
                return false;
            }
            var table = _table!;
            if (!_begun)
            {
                _begun = true;
                // The seven chain as it stands when the draw starts: a chain of n sevens spaces both cards out.
                var n = table.How_many_time_seven;
                // With n = 0 only the first card is followed by a pause and the regrouping comes
                // right after the second; with n = 1 the value is 3, so both cards pause and the
                // regrouping comes one spacing later.
                _waits = n == 0 ? 1 : 2 * n + 1;
                table.SayDrawsTwo(table.Turn_Change);
            }
            while (_given < Rules.CardRules.DrawTwoCards)
            {
                // Counted before the stock is asked, so a null card still uses up one of the two
                // draws and its pause.
                var i = _given++;
                var card = table.TakeRandomStockCard();
                if (card != null)
                {
                    card.Tag = "Use";
                    // Turn_Change is read anew for each card, so the turn must not advance until
                    // both are drawn.
                    var holder = table.Player_parents[table.Turn_Change];
                    table.StartRoutine(table.MoveCard_arr(card, card.Position, holder.Position, holder), nameof(MoveCard_arr));
                }
                if (i < _waits)
                {
                    Current = Wait.Seconds(table.Paced(DrawTwoSpacing));
                    return true;
                }
            }
            table.arrangecardonly();
            table.How_many_time_seven = 0;
            _over = true;
            Current = null;
            return false;
        }

        protected override void Forget() => _table = null;
    }

    /// The first face-up card waits a moment, then flies to the discard pile.
    private sealed class TurnUpStep : LentStep<TurnUpStep>
    {
        private Gameplaycontroll? _table;
        private SceneObject? _card;
        private SceneObject? _holder;
        private System.Numerics.Vector3 _from;
        private System.Numerics.Vector3 _to;
        private int _stage;

        public static TurnUpStep Lend(Gameplaycontroll table, SceneObject card, System.Numerics.Vector3 from, System.Numerics.Vector3 to, SceneObject holder)
        {
            var step = Take(table.turnUpSteps);
            step._table = table;
            step._card = card;
            step._holder = holder;
            step._from = from;
            step._to = to;
            step._stage = 0;
            return step;
        }

        public override bool MoveNext()
        {
            var table = _table!;
            switch (_stage)
            {
                case 0:
                    _stage = 1;
                    // Set before the wait, so no layout moves the card while it waits; the flight
                    // clears it on landing.
                    _card!.LayoutIgnored = true;
                    Current = Wait.Seconds(table.Paced(TurnUpWait));
                    return true;
                case 1:
                    _stage = 2;
                    // Reset only after the wait, because dealt cards advance the same clock; a
                    // value left above timeOfTravel would land the card without any flight.
                    table.currentTime = 0f;
                    Current = table.Fly(_card!, _from, _to, _holder!, arrange: false);
                    return true;
                default:
                    Current = null;
                    return false;
            }
        }

        protected override void Forget()
        {
            _table = null;
            _card = null;
            _holder = null;
        }
    }
}
