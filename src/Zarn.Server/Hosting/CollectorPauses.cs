using System.Diagnostics;
using System.Diagnostics.Tracing;
using System.Globalization;

namespace Zarn.Server.Hosting;

/// <summary>
/// Tells of each time the runtime's collector stopped this process: its generation and the moments it suspended the
/// program and let it go on, as <see cref="Stopwatch.GetTimestamp"/> ticks. For diagnostic runs (a trace, a bench).
/// </summary>
public sealed class CollectorPauses(Action<int, long, long> paused) : EventListener
{
    private readonly long _anchorTicks = Stopwatch.GetTimestamp();
    private readonly DateTime _anchorTime = DateTime.UtcNow;
    private long _suspended;
    private int _generation = -1;

    protected override void OnEventSourceCreated(EventSource eventSource)
    {
        if (eventSource.Name == "Microsoft-Windows-DotNETRuntime")
        {
            // The collector's keyword at informational level: its start, suspension and restart events.
            EnableEvents(eventSource, EventLevel.Informational, (EventKeywords)1);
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
