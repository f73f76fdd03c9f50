namespace Zarn.Platform.Device.Local;

/// The system's local time, optionally started from a chosen moment and running on from there.
public sealed class OffsetLocalClock : ILocalClock
{
    private readonly TimeSpan _offset;

    public OffsetLocalClock(DateTime? start = null)
    {
        _offset = start.HasValue ? start.Value - DateTime.Now : TimeSpan.Zero;
    }

    public DateTime Now => DateTime.Now + _offset;
}
