namespace Zarn.Platform.Timing;

/// The one game clock: frame durations, time scale, fixed step and frame count. Only the host advances it.
public sealed class GameClock
{
    /// Delays and frame lengths come in as floats but add up in double: three frames of 0.1f fall a hair short
    /// of 0.3f. Due times therefore compare with this allowance, far below the length of any real frame.
    internal const double DueTolerance = 1e-5;

    private float _deltaTime;

    /// Length of one fixed step in seconds of game time.
    public float FixedDeltaTime { get; set; } = 0.02f;

    /// Longest frame the game accepts; a longer stall counts as this much game time.
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    /// At most this many fixed steps run in one frame; any further debt is dropped so a stall cannot snowball.
    public int MaxFixedStepsPerFrame { get; set; } = 8;

    /// Multiplies frame time into game time; 0 holds delayed calls, timed waits and fixed steps.
    public float TimeScale { get; set; } = 1f;

    /// Game seconds of the current frame; inside a fixed step, the fixed step length.
    public float DeltaTime => InFixedStep ? FixedDeltaTime : _deltaTime;

    public float UnscaledDeltaTime { get; private set; }

    /// Game time of the current frame in seconds: the sum of all scaled frame durations so far.
    public double Time { get; private set; }

    public double UnscaledTime { get; private set; }

    public double FixedTime { get; private set; }

    public long FrameCount { get; private set; }

    public bool InFixedStep { get; private set; }

    /// Whether game time has reached the given moment (see <see cref="DueTolerance"/>).
    internal bool HasReached(double time) => Time + DueTolerance >= time;

    internal bool HasReachedUnscaled(double time) => UnscaledTime + DueTolerance >= time;

    internal void BeginFrame(float unscaledDelta)
    {
        var dt = Math.Clamp(unscaledDelta, 0f, MaximumDeltaTime);
        UnscaledDeltaTime = dt;
        _deltaTime = dt * TimeScale;
        Time += _deltaTime;
        UnscaledTime += dt;
        FrameCount++;
    }

    /// Runs as many fixed steps as game time allows, capped per frame.
    internal void RunFixedSteps(Action step)
    {
        var steps = 0;
        while (FixedTime + FixedDeltaTime <= Time + DueTolerance)
        {
            if (steps == MaxFixedStepsPerFrame)
            {
                FixedTime = Time;
                break;
            }
            FixedTime += FixedDeltaTime;
            InFixedStep = true;
            try
            {
                step();
            }
            finally
            {
                InFixedStep = false;
            }
            steps++;
        }
    }
}
