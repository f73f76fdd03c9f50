namespace Zarn.Server.Hosting;

/// <summary>Fixed-window attempt counters per key, on the server's clock, so tests can move time instead of waiting.</summary>
internal sealed class AttemptLimiter
{
    private const int PruneThreshold = 10_000;
    private readonly object _gate = new();
    private readonly Dictionary<string, Window> _windows = new(StringComparer.Ordinal);
    private readonly TimeProvider _time;

    public AttemptLimiter(TimeProvider time) => _time = time;

    /// <summary>
    /// Counts one attempt against every key given, or none when any of them is spent.
    /// Returns null when the attempt may go ahead, else how long until the tightest key frees up.
    /// </summary>
    public TimeSpan? TryAcquire(params ReadOnlySpan<(string Key, AttemptLimitOptions Limit)> keys)
    {
        var now = _time.GetUtcNow();
        lock (_gate)
        {
            if (_windows.Count > PruneThreshold)
            {
                Prune(now);
            }

            TimeSpan? wait = null;
            foreach (var (key, limit) in keys)
            {
                if (_windows.TryGetValue(key, out var window) && now < window.Ends && window.Count >= limit.PermitLimit)
                {
                    var left = window.Ends - now;
                    wait = wait is null || left > wait ? left : wait;
                }
            }

            if (wait is not null)
            {
                return wait;
            }

            foreach (var (key, limit) in keys)
            {
                if (!_windows.TryGetValue(key, out var window) || now >= window.Ends)
                {
                    window = new Window(now + limit.Window, 0);
                }

                _windows[key] = window with { Count = window.Count + 1 };
            }

            return null;
        }
    }

    private void Prune(DateTimeOffset now)
    {
        foreach (var (key, window) in _windows.ToArray())
        {
            if (now >= window.Ends)
            {
                _windows.Remove(key);
            }
        }
    }

    private readonly record struct Window(DateTimeOffset Ends, int Count);
}
