using System.Diagnostics;
using System.Diagnostics.Tracing;
using System.Globalization;

namespace Zarn.Server.Hosting;

/// <summary>
/// Tells of each time the runtime's collector stopped this process: its generation and the moments it suspended the
/// program and let it go on, as <see cref="Stopwatch.GetTimestamp"/> ticks. For diagnostic runs (a trace, a bench).
/// With <paramref name="sampled"/>, also the runtime's allocation samples (about one per 100 KB allocated): the type
/// of the object that crossed the mark, and the bytes since the last sample.
/// </summary>
public sealed class CollectorPauses(Action<int, long, long> paused, Action<string, long>? sampled = null) : EventListener
{
    private readonly long _anchorTicks = Stopwatch.GetTimestamp();
    private readonly DateTime _anchorTime = DateTime.UtcNow;
    private long _suspended;
    private int _generation = -1;

    protected override void OnEventSourceCreated(EventSource eventSource)
    {
        if (eventSource.Name == "Microsoft-Windows-DotNETRuntime")
        {
            // The collector's keyword at informational level: its start, suspension and restart events; the allocation
            // samples come at the verbose level.
            EnableEvents(eventSource, sampled is null ? EventLevel.Informational : EventLevel.Verbose, (EventKeywords)1);
        }
    }

    protected override void OnEventWritten(EventWrittenEventArgs eventData)
    {
        // The events come late, on a thread of their own: each carries the moment it happened.
        var at = _anchorTicks + ((eventData.TimeStamp.ToUniversalTime() - _anchorTime).Ticks * Stopwatch.Frequency / TimeSpan.TicksPerSecond);
        switch (eventData.EventName)
        {
            case "GCStart_V2" when eventData.Payload is { Count: > 1 } start:
                _generation = Convert.ToInt32(start[1], CultureInfo.InvariantCulture);
                break;
            case "GCAllocationTick_V4" when sampled is not null && eventData.PayloadNames is { } names:
                var type = names.IndexOf("TypeName") is var t and >= 0 ? eventData.Payload![t] as string : null;
                var amount = names.IndexOf("AllocationAmount64") is var a and >= 0 ? Convert.ToInt64(eventData.Payload![a], CultureInfo.InvariantCulture) : 0;
                sampled(type ?? "?", amount);
                break;
            case "GCSuspendEEBegin_V1":
                _suspended = at;
                break;
            case "GCRestartEEEnd_V1" when _suspended != 0:
                paused(_generation, _suspended, at);
                _suspended = 0;
                _generation = -1;
                break;
        }
    }
}
