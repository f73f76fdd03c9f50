using System.Diagnostics;
using System.Globalization;
using System.Threading.Channels;
using Zarn.Server.Hosting;

namespace Zarn.Server.Rooms;

/// <summary>
/// An operator's look inside room changes: when set (setting Diagnostics:RoomTraceFile), every stored change of a room
/// writes one line with the moments it passed, so a slow change can be told apart from a slow network or client.
/// The moments are the monotonic clock's ticks (<see cref="Stopwatch.GetTimestamp"/>), which on one machine are the same
/// clock in every process. Off unless asked for; nothing of it goes on the wire.
/// </summary>
/// <remarks>
/// Lines, space-separated: <c>change room version kind entered locked read applied committed sent</c>, where kind is
/// <c>move</c> (a seated person's play, draw, suit or call), <c>due</c> (the room's own timed work) or <c>other</c>;
/// <c>batch writes taken gated executed committed</c> for each batch of the store's group commit; <c>pause generation from to</c>
/// for each time the collector stopped the process; <c>alloc ticks bytes type</c> for each of the runtime's allocation samples; and once a second <c>gc ticks pauseTicks gen0 gen1 gen2 allocatedBytes</c>,
/// the collector so far. <c>tick frequency</c> comes first.
/// </remarks>
internal sealed class RoomTrace : IAsyncDisposable
{
    private readonly Channel<string> _lines = Channel.CreateUnbounded<string>(new UnboundedChannelOptions { SingleReader = true });
    private readonly StreamWriter _file;
    private readonly Task _loop;
    private readonly Timer _collector;
    private readonly CollectorPauses _pauses;

    public RoomTrace(string path)
    {
        _file = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read));
        _lines.Writer.TryWrite("tick " + Stopwatch.Frequency.ToString(CultureInfo.InvariantCulture));
        _lines.Writer.TryWrite("config " + string.Join(' ', GC.GetConfigurationVariables().Select(v => v.Key + "=" + v.Value)));
        _loop = Task.Run(WriteAsync);
        _collector = new Timer(_ => Collector(), null, TimeSpan.Zero, TimeSpan.FromSeconds(1));
        _pauses = new CollectorPauses((generation, from, to) =>
            _lines.Writer.TryWrite(string.Create(CultureInfo.InvariantCulture, $"pause {generation} {from} {to}")),
            (type, bytes) => _lines.Writer.TryWrite(string.Create(CultureInfo.InvariantCulture, $"alloc {Stopwatch.GetTimestamp()} {bytes} {type.Replace(' ', '_')}")));
    }

    public void Batched(int writes, long taken, long gated, long executed, long committed) =>
        _lines.Writer.TryWrite(string.Create(CultureInfo.InvariantCulture, $"batch {writes} {taken} {gated} {executed} {committed}"));

    /// <summary>The moments one room change passed, as <see cref="Stopwatch.GetTimestamp"/> ticks.</summary>
    public record struct Marks(long Entered, long Locked, long Read, long Applied, long Committed, long Sent);

    public void Changed(string roomId, long version, string kind, in Marks marks) =>
        _lines.Writer.TryWrite(string.Create(CultureInfo.InvariantCulture,
            $"change {roomId} {version} {kind} {marks.Entered} {marks.Locked} {marks.Read} {marks.Applied} {marks.Committed} {marks.Sent}"));

    private void Collector() =>
        _lines.Writer.TryWrite(string.Create(CultureInfo.InvariantCulture,
            $"gc {Stopwatch.GetTimestamp()} {GC.GetTotalPauseDuration().Ticks * Stopwatch.Frequency / TimeSpan.TicksPerSecond} {GC.CollectionCount(0)} {GC.CollectionCount(1)} {GC.CollectionCount(2)} {GC.GetTotalAllocatedBytes()}"));

    private async Task WriteAsync()
    {
        while (await _lines.Reader.WaitToReadAsync())
        {
            while (_lines.Reader.TryRead(out var line))
            {
                await _file.WriteLineAsync(line);
            }

            // Written out whenever the queue runs dry, so a reader sees every change up to a moment ago.
            await _file.FlushAsync();
        }
    }

    public async ValueTask DisposeAsync()
    {
        await _collector.DisposeAsync();
        _pauses.Dispose();
        _lines.Writer.TryComplete();
        await _loop;
        await _file.DisposeAsync();
    }
}
