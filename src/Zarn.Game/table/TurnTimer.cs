namespace Zarn.Game.Table;

/// The turn timer's clock: it turns game time into steps of the ring, one step of 0.0015 of a full ring per
/// sixtieth of a second, so a full ring lasts 11 seconds of game time at any frame rate (at 60 frames per second,
/// one step a frame, exactly as the ring has always run), and nothing moves while game time stands still.
public sealed class TurnTimer
{
    /// The part of a full ring one step takes.
    public const float StepPerTick = 0.0015f;

    /// The game time of one step.
    public const float TickSeconds = 1f / 60f;

    // A frame of exactly one tick's length must make exactly one step, however its time was summed.
    private const float Tolerance = 1e-6f;

    private float _owed;

    /// How many steps the ring makes in a frame of this much game time; the remainder waits for the next frame.
    public int TicksFor(float deltaTime)
    {
        if (deltaTime <= 0f)
        {
            return 0;
        }
        _owed += deltaTime;
        var ticks = 0;
        while (_owed + Tolerance >= TickSeconds)
        {
            _owed -= TickSeconds;
            ticks++;
        }
        if (_owed < 0f)
        {
            _owed = 0f;
        }
        return ticks;
    }
}
