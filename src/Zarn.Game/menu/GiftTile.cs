using Zarn.Platform.Scene;

namespace Zarn.Game.Menu;

/// One tile of the gift panel: the coins it pays and the weekday it belongs to.
public sealed class GiftTile : Component
{
    public int Reward;

    public DayOfWeek Day;

    /// The panel's week the tile is shown in, when it is on one.
    public GiftWeek? Week;
}
