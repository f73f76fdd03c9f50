namespace Zarn.Platform.Timing;

/// Life of a delayed call or routine.
public enum ScheduleState
{
    Pending,
    Running,
    Completed,
    Cancelled,
}
