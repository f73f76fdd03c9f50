namespace Zarn.Platform.Timing;

/// A routine step made once and lent again from a pool: the scheduler hands it back when its routine is done with
/// it (it finished, or the routine was cancelled), once for each lending.
public abstract class LentStep<T> : IReusableStep where T : LentStep<T>, new()
{
    private Stack<T>? _pool;

    public object? Current { get; protected set; }

    /// A step from the pool (a new one when all are out), to be set up by the caller for one lending.
    protected static T Take(Stack<T> pool)
    {
        var step = pool.Count > 0 ? pool.Pop() : new T();
        step._pool = pool;
        step.Current = null;
        return step;
    }

    public abstract bool MoveNext();

    public void Reset() => throw new NotSupportedException("A lent step is lent again, not reset.");

    /// Back to the pool; a second release of the same lending is ignored, so a step is never lent twice at once.
    public void Release()
    {
        if (_pool is not { } pool)
        {
            return;
        }
        _pool = null;
        Current = null;
        Forget();
        pool.Push((T)this);
    }

    /// Lets go of what the step refers to, so a step in the pool keeps nothing of its last lending alive.
    protected abstract void Forget();
}

/// Pools of lent steps.
public static class LentSteps
{
    /// Fills a pool to this many steps ahead of their first use, so the first lendings of a kind that is seldom
    /// needed (and then several at once) make nothing in the frame that needs them.
    public static void Prepare<T>(Stack<T> pool, int count) where T : LentStep<T>, new()
    {
        while (pool.Count < count)
        {
            pool.Push(new T());
        }
    }
}
