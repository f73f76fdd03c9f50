using System.Collections.Concurrent;

namespace Zarn.Bench;

/// The bench's "main thread": service completions are posted here and run by whoever waits on it.
public sealed class MainThreadPump
{
    private readonly BlockingCollection<Action> _posted = new();

    public void Post(Action action) => _posted.Add(action);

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
}
