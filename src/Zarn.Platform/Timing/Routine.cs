using System.Collections;

namespace Zarn.Platform.Timing;

/// Handle of a stepped routine, resumed by the scheduler after each yield.
/// As with delayed calls, a routine that ran to its end leaves its record to a later routine: a handle kept after
/// that reads Completed and cancels nothing. A cancelled routine's record is not used again. The empty handle
/// (default, or a routine that could not start) reads Cancelled.
public readonly struct Routine : IEquatable<Routine>
{
    private readonly RoutineSlot? _slot;
    private readonly int _use;

    internal Routine(RoutineSlot slot)
    {
        _slot = slot;
        _use = slot.Use;
    }

    public ScheduleState State =>
        _slot == null ? ScheduleState.Cancelled : _slot.Use == _use ? _slot.State : ScheduleState.Completed;

    public bool IsDone => State is ScheduleState.Completed or ScheduleState.Cancelled;

    public void Cancel()
    {
        if (_slot != null && _slot.Use == _use)
        {
            _slot.Cancel();
        }
    }

    public bool Equals(Routine other) => ReferenceEquals(_slot, other._slot) && _use == other._use;

    public override bool Equals(object? obj) => obj is Routine other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(_slot, _use);

    public static bool operator ==(Routine a, Routine b) => a.Equals(b);

    public static bool operator !=(Routine a, Routine b) => !a.Equals(b);
}

/// A step a routine can yield that is made once and used again: the scheduler tells it when the routine is done
/// with it (it finished, or its routine was cancelled), so it can go back to whoever lends it out.
public interface IReusableStep : IEnumerator
{
    void Release();
}

/// The scheduler's record of one routine: its stack of enumerators and what it waits for.
internal sealed class RoutineSlot
{
    private readonly Stack<IEnumerator> _stack = new();

    public object? Owner;
    public string Name = "";
    public ScheduleState State;
    public int Use;

    // What the routine waits for before its next step.
    internal long ResumeFrame;
    internal double ResumeTime = double.NegativeInfinity;
    internal double ResumeRealtime = double.NegativeInfinity;
    internal Func<bool>? ResumeWhen;
    internal Routine? ResumeAfter;

    public bool IsDone => State is ScheduleState.Completed or ScheduleState.Cancelled;

    public void Begin(object owner, string name, IEnumerator body)
    {
        Use++;
        Owner = owner;
        Name = name;
        State = ScheduleState.Pending;
        ResumeFrame = 0;
        ResumeTime = double.NegativeInfinity;
        ResumeRealtime = double.NegativeInfinity;
        _stack.Push(body);
    }

    public void Cancel()
    {
        if (!IsDone)
        {
            State = ScheduleState.Cancelled;
        }
    }

    /// Lets go of what the routine held, handing reusable steps back.
    public void Clear()
    {
        while (_stack.Count > 0)
        {
            (_stack.Pop() as IReusableStep)?.Release();
        }
        Owner = null;
        ResumeWhen = null;
        ResumeAfter = null;
    }

    /// Runs one step; returns false when the routine has finished.
    internal bool Step(GameClock clock)
    {
        while (_stack.Count > 0)
        {
            var top = _stack.Peek();
            State = ScheduleState.Running;
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            finally
            {
                if (State == ScheduleState.Running)
                {
                    State = ScheduleState.Pending;
                }
            }
            if (State == ScheduleState.Cancelled)
            {
                return false;
            }
            if (!moved)
            {
                (_stack.Pop() as IReusableStep)?.Release();
                continue;
            }
            ResumeFrame = clock.FrameCount + 1;
            ResumeTime = double.NegativeInfinity;
            ResumeRealtime = double.NegativeInfinity;
            ResumeWhen = null;
            ResumeAfter = null;
            switch (top.Current)
            {
                case null:
                    return true;
                case WaitSeconds w:
                    ResumeTime = clock.Time + w.Seconds;
                    return true;
                case WaitRealtime r:
                    ResumeRealtime = clock.UnscaledTime + r.Seconds;
                    return true;
                case WaitFrames f:
                    ResumeFrame = clock.FrameCount + Math.Max(1, f.Frames);
                    return true;
                case WaitUntil u:
                    ResumeWhen = u.Condition;
                    return true;
                case Routine other:
                    ResumeAfter = other;
                    return true;
                case IEnumerator nested:
                    _stack.Push(nested);
                    continue;
                default:
                    return true;
            }
        }
        State = ScheduleState.Completed;
        return false;
    }

    internal bool IsDue(GameClock clock) =>
        clock.FrameCount >= ResumeFrame
        && clock.HasReached(ResumeTime)
        && clock.HasReachedUnscaled(ResumeRealtime)
        && (ResumeAfter is not { } after || after.IsDone)
        && (ResumeWhen == null || ResumeWhen());
}
