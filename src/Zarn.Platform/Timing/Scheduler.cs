using System.Collections;
using Zarn.Platform.Scene;

namespace Zarn.Platform.Timing;

/// Delayed calls and stepped routines on game time. Each belongs to an owner that can cancel all of its work.
/// Calls due in one frame run in the order they were scheduled; work scheduled while the pass runs waits
/// for the next frame. Adding or cancelling from inside a running call or routine is safe.
/// The records of calls and routines that ran to their end are kept and used again, so scheduling allocates
/// nothing once the pools have grown to the game's needs.
public sealed class Scheduler
{
    private readonly GameClock _clock;
    private readonly List<ScheduledCallSlot> _calls = new();
    private readonly List<RoutineSlot> _routines = new();
    private readonly Stack<ScheduledCallSlot> _freeCalls = new();
    private readonly Stack<RoutineSlot> _freeRoutines = new();

    public Scheduler(GameClock clock)
    {
        _clock = clock;
    }

    /// Receives a failure of a call or routine; the failing item ends and the pass goes on.
    internal Action<Exception, string>? ErrorSink { get; set; }

    public int PendingCalls
    {
        get
        {
            var n = 0;
            foreach (var c in _calls)
            {
                n += c.IsPending ? 1 : 0;
            }
            return n;
        }
    }

    public int ActiveRoutines
    {
        get
        {
            var n = 0;
            foreach (var r in _routines)
            {
                n += r.IsDone ? 0 : 1;
            }
            return n;
        }
    }

    /// Records kept for use again (finished calls and routines), for tests of the pools.
    internal int FreeCalls => _freeCalls.Count;

    internal int FreeRoutines => _freeRoutines.Count;

    /// Runs the action once, delay seconds of game time from now (at the earliest next frame).
    public ScheduledCall Schedule(object owner, string name, float delay, Action action)
    {
        var call = _freeCalls.Count > 0 ? _freeCalls.Pop() : new ScheduledCallSlot();
        call.Use++;
        call.Owner = owner;
        call.Name = name;
        call.Due = _clock.Time + Math.Max(0f, delay);
        call.Frame = _clock.FrameCount;
        call.Action = action;
        call.State = ScheduleState.Pending;
        _calls.Add(call);
        return new ScheduledCall(call);
    }

    /// Starts a routine; its first step runs before this returns.
    public Routine Start(object owner, string name, IEnumerator body)
    {
        var routine = _freeRoutines.Count > 0 ? _freeRoutines.Pop() : new RoutineSlot();
        routine.Begin(owner, name, body);
        var handle = new Routine(routine);
        if (routine.Step(_clock))
        {
            _routines.Add(routine);
        }
        else
        {
            Finish(routine);
        }
        return handle;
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
                call.Action!();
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
        CompactCalls();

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
        CompactRoutines();
    }

    private void CompactCalls()
    {
        var w = 0;
        for (var i = 0; i < _calls.Count; i++)
        {
            var c = _calls[i];
            if (c.State is ScheduleState.Completed or ScheduleState.Cancelled)
            {
                var completed = c.State == ScheduleState.Completed;
                c.Owner = null;
                c.Action = null;
                if (completed)
                {
                    _freeCalls.Push(c);
                }
                continue;
            }
            _calls[w++] = c;
        }
        if (w < _calls.Count)
        {
            _calls.RemoveRange(w, _calls.Count - w);
        }
    }

    private void CompactRoutines()
    {
        var w = 0;
        for (var i = 0; i < _routines.Count; i++)
        {
            var r = _routines[i];
            if (r.IsDone)
            {
                Finish(r);
                continue;
            }
            _routines[w++] = r;
        }
        if (w < _routines.Count)
        {
            _routines.RemoveRange(w, _routines.Count - w);
        }
    }

    // A routine's record goes back to the pool only when it ran to its end; see Routine.
    private void Finish(RoutineSlot routine)
    {
        routine.Clear();
        if (routine.State == ScheduleState.Completed)
        {
            _freeRoutines.Push(routine);
        }
    }
}
