using System.Collections.Concurrent;
using Zarn.Platform.Services;

namespace Zarn.Server.Tests;

/// Stands in for the engine's main-thread queue: completions wait here until the test thread runs them.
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

    /// Runs posted work on the calling thread (the "main thread") until the request has ended; checks that it ended there.
    public ServiceOutcome<T> Run<T>(ServiceRequest<T> request, TimeSpan? limit = null)
    {
        var main = Environment.CurrentManagedThreadId;
        var endedOn = -1;
        request.OnDone(_ => endedOn = Environment.CurrentManagedThreadId);
        var deadline = DateTime.UtcNow + (limit ?? TimeSpan.FromSeconds(10));
        while (!request.IsDone)
        {
            var left = deadline - DateTime.UtcNow;
            Assert.True(left > TimeSpan.Zero, "The request did not end in time.");
            if (_posted.TryTake(out var action, left))
            {
                action();
            }
        }

        Assert.Equal(main, endedOn);
        return request.Outcome;
    }
}
