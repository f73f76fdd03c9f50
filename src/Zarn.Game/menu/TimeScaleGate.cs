using Zarn.Platform.Hosting;
using Zarn.Platform.Scene;
using Zarn.Platform.Timing;

namespace Zarn.Game.Menu;

/// The one place that decides the game's time scale: 0 while the player has paused or the device is offline,
/// 1 otherwise. Each cause sets only its own flag, so coming back online cannot undo the player's pause.
/// It sits on the scene's root, so each running game has its own and it goes with its scene.
public sealed class TimeScaleGate : Component
{
    private GameClock? _clock;
    private bool _paused;
    private bool _offline;

    /// The gate of one running game.
    public static TimeScaleGate Of(Engine engine)
    {
        var gate = engine.Root.GetComponent<TimeScaleGate>() ?? engine.Root.AddComponent<TimeScaleGate>();
        gate._clock = engine.Clock;
        return gate;
    }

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

    private void Apply()
    {
        if (_clock != null)
        {
            _clock.TimeScale = _paused || _offline ? 0f : 1f;
        }
    }
}
