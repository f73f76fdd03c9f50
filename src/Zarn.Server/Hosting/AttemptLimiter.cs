namespace Zarn.Server.Hosting;

/// <summary>Fixed-window attempt counters per key in this process, on the server's clock, so tests can move time instead of waiting.</summary>
internal sealed class AttemptLimiter : IAttemptLimiter
{
    private const int PruneThreshold = 10_000;
    private readonly object _gate = new();
    private readonly Dictionary<string, Window> _windows = new(StringComparer.Ordinal);
    private readonly TimeProvider _time;

    public AttemptLimiter(TimeProvider time) => _time = time;

    public ValueTask<TimeSpan?> TryAcquireAsync(IReadOnlyList<AttemptKey> keys, CancellationToken cancellationToken) => new(TryAcquire(keys));

    public ValueTask RefundAsync(AttemptKey key, CancellationToken cancellationToken)
    {
        var now = _time.GetUtcNow();
        lock (_gate)
        {
            if (_windows.TryGetValue(key.Key, out var window) && now < window.Ends && window.Count > 0)
            {
                _windows[key.Key] = window with { Count = window.Count - 1 };
            }
        }

        return ValueTask.CompletedTask;
    }

    private TimeSpan? TryAcquire(IReadOnlyList<AttemptKey> keys)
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
