namespace Zarn.Platform.Timing;

/// What a stepped routine yields: null (or <see cref="NextFrame"/>) resumes next frame; the others wait.
public static class Wait
{
    public static readonly object? NextFrame;

    // A wait is never changed once made, so the same few lengths (the table's paced delays) are handed out again.
    private static readonly WaitSeconds?[] KeptSeconds = new WaitSeconds?[32];
    private static int _nextKept;

    /// Resumes once this many seconds of game time have passed; held while the time scale is 0.
    public static WaitSeconds Seconds(float seconds)
    {
        var kept = KeptSeconds;
        for (var i = 0; i < kept.Length; i++)
        {
            if (kept[i] is { } w && w.Seconds.Equals(seconds))
            {
                return w;
            }
        }
        var made = new WaitSeconds(seconds);
        kept[_nextKept] = made;
        _nextKept = (_nextKept + 1) % kept.Length;
        return made;
    }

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
