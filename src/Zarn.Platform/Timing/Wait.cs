namespace Zarn.Platform.Timing;

/// What a stepped routine yields: null (or <see cref="NextFrame"/>) resumes next frame; the others wait.
public static class Wait
{
    public static readonly object? NextFrame;

    /// Resumes once this many seconds of game time have passed; held while the time scale is 0.
    public static WaitSeconds Seconds(float seconds) => new(seconds);

    public static WaitRealtime Realtime(float seconds) => new(seconds);

    public static WaitFrames Frames(int frames) => new(frames);

    public static WaitUntil Until(Func<bool> condition) => new(condition);
}

public sealed class WaitSeconds(float seconds) : WaitInstruction
{
    public float Seconds { get; } = seconds;
}

public sealed class WaitRealtime(float seconds) : WaitInstruction
{
    public float Seconds { get; } = seconds;
}

public sealed class WaitFrames(int frames) : WaitInstruction
{
    public int Frames { get; } = frames;
}

public sealed class WaitUntil(Func<bool> condition) : WaitInstruction
{
    public Func<bool> Condition { get; } = condition;
}

/// Base of the things a routine can wait for.
public abstract class WaitInstruction
{
}
