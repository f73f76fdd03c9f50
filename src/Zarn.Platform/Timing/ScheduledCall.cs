namespace Zarn.Platform.Timing;

/// Handle of a delayed call; cancelling works at any time, also from inside the call itself.
/// The scheduler keeps the record of a call that ran to its end for a later call: a handle kept after that reads
/// its own call as Completed and cancels nothing, never the newer call. A cancelled call's record is not used
/// again, so its handle reads Cancelled for good. The empty handle (default) stands for no call and reads Cancelled.
public readonly struct ScheduledCall : IEquatable<ScheduledCall>
{
    private readonly ScheduledCallSlot? _slot;
    private readonly int _use;

    internal ScheduledCall(ScheduledCallSlot slot)
    {
        _slot = slot;
        _use = slot.Use;
    }

    public ScheduleState State =>
        _slot == null ? ScheduleState.Cancelled : _slot.Use == _use ? _slot.State : ScheduleState.Completed;

    public bool IsPending => State == ScheduleState.Pending;

    public void Cancel()
    {
        if (_slot != null && _slot.Use == _use)
        {
            _slot.Cancel();
        }
    }

    public bool Equals(ScheduledCall other) => ReferenceEquals(_slot, other._slot) && _use == other._use;

    public override bool Equals(object? obj) => obj is ScheduledCall other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(_slot, _use);

    public static bool operator ==(ScheduledCall a, ScheduledCall b) => a.Equals(b);

    public static bool operator !=(ScheduledCall a, ScheduledCall b) => !a.Equals(b);
}

/// The scheduler's record of one delayed call; made again for each use from the scheduler's pool.
internal sealed class ScheduledCallSlot
{
    public object? Owner;
    public string Name = "";
    public double Due;
    public long Frame;
    public Action? Action;
    public ScheduleState State;

    /// Counts the uses of this record; a handle belongs to one use.
    public int Use;

    public bool IsPending => State == ScheduleState.Pending;

    public void Cancel()
    {
        if (State == ScheduleState.Pending)
        {
            State = ScheduleState.Cancelled;
        }
    }
}
