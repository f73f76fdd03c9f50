using System.Collections;

namespace Zarn.Platform.Timing;

/// Handle of a stepped routine: an enumerator resumed by the scheduler after each yield.
public sealed class Routine
{
    private readonly Stack<IEnumerator> _stack = new();

    internal Routine(object owner, string name, IEnumerator body)
    {
        Owner = owner;
        Name = name;
        _stack.Push(body);
    }

    public object Owner { get; }

    public string Name { get; }

    public ScheduleState State { get; internal set; } = ScheduleState.Pending;

    public bool IsDone => State is ScheduleState.Completed or ScheduleState.Cancelled;

    // What the routine waits for before its next step.
    internal long ResumeFrame;
    internal double ResumeTime = double.NegativeInfinity;
    internal double ResumeRealtime = double.NegativeInfinity;
    internal Func<bool>? ResumeWhen;
    internal Routine? ResumeAfter;

    public void Cancel()
    {
        if (!IsDone)
        {
            State = ScheduleState.Cancelled;
        }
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
                _stack.Pop();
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
        && (ResumeAfter == null || ResumeAfter.IsDone)
        && (ResumeWhen == null || ResumeWhen());
}
