namespace Zarn.Platform.Timing;

/// The one game clock: frame durations, time scale, fixed step and frame count. Only the host advances it.
public sealed class GameClock
{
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

    /// Game time at the start of the current frame, in seconds.
    public double Time { get; private set; }

    public double UnscaledTime { get; private set; }

    public double FixedTime { get; private set; }

    public long FrameCount { get; private set; }

    public bool InFixedStep { get; private set; }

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
        while (FixedTime + FixedDeltaTime <= Time)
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
