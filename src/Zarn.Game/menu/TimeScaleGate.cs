using System.Runtime.CompilerServices;
using Zarn.Platform.Hosting;
using Zarn.Platform.Timing;

namespace Zarn.Game.Menu;

/// The one place that decides the game's time scale: 0 while the player has paused or the device is offline,
/// 1 otherwise. Each cause sets only its own flag, so coming back online cannot undo the player's pause.
public sealed class TimeScaleGate
{
    private static readonly ConditionalWeakTable<Engine, TimeScaleGate> Gates = new();

    private readonly GameClock _clock;
    private bool _paused;
    private bool _offline;

    private TimeScaleGate(GameClock clock)
    {
        _clock = clock;
    }

    /// The gate of one running game.
    public static TimeScaleGate Of(Engine engine) => Gates.GetValue(engine, static e => new TimeScaleGate(e.Clock));

    /// Set by the player's pause (settings), cleared by the resume.
    public bool Paused
    {
        get => _paused;
        set
        {
            _paused = value;
            Apply();
        }
    }

    /// Set by the connectivity watch while no network can be reached.
    public bool Offline
    {
        get => _offline;
        set
        {
            _offline = value;
            Apply();
        }
    }

    private void Apply() => _clock.TimeScale = _paused || _offline ? 0f : 1f;
}
