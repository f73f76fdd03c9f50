using Zarn.Game.Menu;

namespace Zarn.Game.Table;

/// The table's pace, chosen in settings and fixed for a match when it starts: Normal keeps the designed
/// timings; Fast halves the waits of the table (turn starts, the computers' thinking, the suit choice, the
/// effects), the deal and the card flights. The turn timer has its own setting: Relaxed runs it twice as long.
public sealed partial class Gameplaycontroll
{
    public const float FastPace = 0.5f;
    public const float RelaxedTimer = 0.5f;

    // Multiplies every wait and flight of the table; 1 at Normal speed.
    private float pace = 1f;

    // Multiplies the ring's step per frame; 1 at the Normal timer.
    private float timerPace = 1f;

    /// The factor on the table's waits and flights in the current match (1 Normal, 0.5 Fast).
    public float Pace => pace;

    /// The factor on the turn timer's step (1 Normal, 0.5 Relaxed).
    public float TimerPace => timerPace;

    /// Reads the pace settings; a match keeps the pace it started with.
    private void ReadPace()
    {
        var prefs = Engine.Preferences;
        pace = prefs.GetInt(PrefKeys.GameSpeed) == 1 ? FastPace : 1f;
        timerPace = prefs.GetInt(PrefKeys.TurnTimer) == 1 ? RelaxedTimer : 1f;
    }

    /// A designed wait of the table, at the pace of the current match.
    internal float Paced(float seconds) => seconds * pace;
}
