using System.Numerics;
using Zarn.Platform.Scene;
using Zarn.Platform.Timing;

namespace Zarn.Game.Table;

/// The table's own card flights (the deal, the turned-up card, the cards of a draw of two) as steps lent from a
/// pool and given back when their routine is done with them: no iterator per flight.
public sealed partial class Gameplaycontroll
{
    private readonly Stack<TableFlight> tableFlights = new();

    private sealed class TableFlight : IReusableStep
    {
        private Gameplaycontroll? _table;
        private SceneObject? _card;
        private SceneObject? _holder;
        private Vector3 _from;
        private Vector3 _to;
        private bool _arrange;
        private bool _begun;
        private bool _over;
        private bool _lent;

        public object? Current => null;

        public static TableFlight Lend(Gameplaycontroll table, SceneObject card, Vector3 from, Vector3 to, SceneObject holder, bool arrange)
        {
            var flight = table.tableFlights.Count > 0 ? table.tableFlights.Pop() : new TableFlight();
            flight._lent = true;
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
        public bool MoveNext()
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

        public void Reset() => throw new NotSupportedException("A flight is lent again, not reset.");

        public void Release()
        {
            if (!_lent)
            {
                return;
            }
            _lent = false;
            var table = _table!;
            _table = null;
            _card = null;
            _holder = null;
            table.tableFlights.Push(this);
        }
    }
}
