using System.Collections.Concurrent;

namespace Zarn.Platform.Hosting;

/// Work posted from any thread, run on the main thread at the start of the next frame.
public sealed class MainThreadQueue
{
    private readonly ConcurrentQueue<Action> _queue = new();

    public void Post(Action action) => _queue.Enqueue(action ?? throw new ArgumentNullException(nameof(action)));

    public int Count => _queue.Count;

    /// Runs what was posted before this call began; work posted meanwhile waits for the next frame.
    internal void Drain(Action<Exception, string> onError)
    {
        var n = _queue.Count;
        for (var i = 0; i < n && _queue.TryDequeue(out var a); i++)
        {
            try
            {
                a();
            }
            catch (Exception e)
            {
                onError(e, "main-thread work");
            }
        }
    }
}
