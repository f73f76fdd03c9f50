using System.Collections.Concurrent;
using Zarn.Net;
using Zarn.Platform.Services;

namespace Zarn.Testing;

/// Stands in for the engine's main-thread queue: service completions wait here until the thread that waits on
/// the pump (the "main thread") runs them.
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1001", Justification = "A pump lives as long as its test or bench run.")]
public sealed class MainThreadPump
{
    private readonly BlockingCollection<Action> _posted = new();

    public void Post(Action action) => _posted.Add(action);

    public int Pending => _posted.Count;

    public HttpServiceOptions Options(Uri? baseAddress, TimeSpan? timeout = null) => new()
    {
        BaseAddress = baseAddress,
        Timeout = timeout ?? TimeSpan.FromSeconds(5),
        PostToMainThread = Post,
    };

    /// Runs posted work until the condition holds or the limit passes; tells which.
    public bool RunUntil(Func<bool> condition, TimeSpan limit)
    {
        var deadline = DateTime.UtcNow + limit;
        while (!condition())
        {
            var left = deadline - DateTime.UtcNow;
            if (left <= TimeSpan.Zero)
            {
                return false;
            }

            if (_posted.TryTake(out var action, left < TimeSpan.FromMilliseconds(50) ? left : TimeSpan.FromMilliseconds(50)))
            {
                action();
            }
        }

        return true;
    }

    /// Runs posted work on the calling thread until the request has ended; throws when it does not end in time or
    /// ends on another thread.
    public ServiceOutcome<T> Run<T>(ServiceRequest<T> request, TimeSpan? limit = null)
    {
        var main = Environment.CurrentManagedThreadId;
        var endedOn = -1;
        request.OnDone(_ => endedOn = Environment.CurrentManagedThreadId);
        if (!RunUntil(() => request.IsDone, limit ?? TimeSpan.FromSeconds(10)))
        {
            throw new TimeoutException("The request did not end in time.");
        }

        if (endedOn != main)
        {
            throw new InvalidOperationException($"The request ended on thread {endedOn}, not on the main thread {main}.");
        }

        return request.Outcome;
    }
}
