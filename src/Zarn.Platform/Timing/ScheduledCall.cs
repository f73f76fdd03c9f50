namespace Zarn.Platform.Timing;

/// Handle of a delayed call; cancelling works at any time, also from inside the call itself.
public sealed class ScheduledCall
{
    internal ScheduledCall(object owner, string name, double due, long frame, Action action)
    {
        Owner = owner;
        Name = name;
        Due = due;
        Frame = frame;
        Action = action;
    }

    public object Owner { get; }

    public string Name { get; }

    /// Game time at which the call becomes due.
    public double Due { get; }

    /// The frame the call was scheduled in; it runs in a later one, however short its delay.
    internal long Frame { get; }

    internal Action Action { get; }

    public ScheduleState State { get; internal set; }

    public bool IsPending => State == ScheduleState.Pending;

    public void Cancel()
    {
        if (State == ScheduleState.Pending)
        {
            State = ScheduleState.Cancelled;
        }
    }
}
