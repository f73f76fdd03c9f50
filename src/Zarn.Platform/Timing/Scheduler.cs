using System.Collections;
using Zarn.Platform.Scene;

namespace Zarn.Platform.Timing;

/// Delayed calls and stepped routines on game time. Each belongs to an owner that can cancel all of its work.
/// Calls due in one frame run in the order they were scheduled; work scheduled while the pass runs waits
/// for the next frame. Adding or cancelling from inside a running call or routine is safe.
public sealed class Scheduler
{
    private readonly GameClock _clock;
    private readonly List<ScheduledCall> _calls = new();
    private readonly List<Routine> _routines = new();

    public Scheduler(GameClock clock)
    {
        _clock = clock;
    }

    /// Receives a failure of a call or routine; the failing item ends and the pass goes on.
    internal Action<Exception, string>? ErrorSink { get; set; }

    public int PendingCalls => _calls.Count(c => c.IsPending);

    public int ActiveRoutines => _routines.Count(r => !r.IsDone);

    /// Runs the action once, delay seconds of game time from now (at the earliest next frame).
    public ScheduledCall Schedule(object owner, string name, float delay, Action action)
    {
        var call = new ScheduledCall(owner, name, _clock.Time + Math.Max(0f, delay), _clock.FrameCount, action);
        _calls.Add(call);
        return call;
    }

    /// Starts a routine; its first step runs before this returns.
    public Routine Start(object owner, string name, IEnumerator body)
    {
        var routine = new Routine(owner, name, body);
        if (routine.Step(_clock))
        {
            _routines.Add(routine);
        }
        return routine;
    }

    public bool IsPending(object owner, string name)
    {
        foreach (var c in _calls)
        {
            if (c.IsPending && ReferenceEquals(c.Owner, owner) && c.Name == name)
            {
                return true;
            }
        }
        return false;
    }

    /// Cancels the owner's pending delayed calls of that name.
    public void Cancel(object owner, string name)
    {
        foreach (var c in _calls)
        {
            if (ReferenceEquals(c.Owner, owner) && c.Name == name)
            {
                c.Cancel();
            }
        }
    }

    /// Cancels every delayed call and routine of the owner.
    public void CancelAll(object owner)
    {
        foreach (var c in _calls)
        {
            if (ReferenceEquals(c.Owner, owner))
            {
                c.Cancel();
            }
        }
        StopRoutines(owner);
    }

    /// Stops the owner's routines (an owner whose object goes inactive loses its routines, not its calls).
    public void StopRoutines(object owner)
    {
        foreach (var r in _routines)
        {
            if (ReferenceEquals(r.Owner, owner))
            {
                r.Cancel();
            }
        }
    }

    /// Runs due delayed calls, then resumes due routines.
    internal void RunDue()
    {
        var count = _calls.Count;
        for (var i = 0; i < count; i++)
        {
            var call = _calls[i];
            // A call made earlier in this frame (an Update, a Start) waits for the next one, even with no delay.
            if (call.State != ScheduleState.Pending || call.Frame == _clock.FrameCount || !_clock.HasReached(call.Due))
            {
                continue;
            }
            if (call.Owner is Component { IsDestroyed: true } or SceneObject { IsDestroyed: true })
            {
                call.State = ScheduleState.Cancelled;
                continue;
            }
            call.State = ScheduleState.Running;
            try
            {
                call.Action();
            }
            catch (Exception e) when (ErrorSink != null)
            {
                ErrorSink(e, "delayed call " + call.Name);
            }
            finally
            {
                call.State = ScheduleState.Completed;
            }
        }
        Compact(_calls, static c => c.State is ScheduleState.Completed or ScheduleState.Cancelled);

        count = _routines.Count;
        for (var i = 0; i < count; i++)
        {
            var r = _routines[i];
            if (r.IsDone || !r.IsDue(_clock))
            {
                continue;
            }
            try
            {
                r.Step(_clock);
            }
            catch (Exception e) when (ErrorSink != null)
            {
                r.Cancel();
                ErrorSink(e, "routine " + r.Name);
            }
        }
        Compact(_routines, static r => r.IsDone);
    }

    private static void Compact<T>(List<T> list, Func<T, bool> done)
    {
        var w = 0;
        for (var i = 0; i < list.Count; i++)
        {
            if (!done(list[i]))
            {
                list[w++] = list[i];
            }
        }
        if (w < list.Count)
        {
            list.RemoveRange(w, list.Count - w);
        }
    }
}
