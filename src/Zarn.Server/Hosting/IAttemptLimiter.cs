namespace Zarn.Server.Hosting;

/// <summary>One counter of attempts: its key ("addr:...", "acct:...", "reset:...") and how many its window allows.</summary>
public readonly record struct AttemptKey(string Key, AttemptLimitOptions Limit);

/// <summary>
/// Fixed-window attempt counters by key. The server keeps them in memory; nodes that share one database can share
/// them through a store-backed implementation of this interface.
/// </summary>
public interface IAttemptLimiter
{
    /// <summary>
    /// Counts one attempt against every key given, or against none when any of them is spent.
    /// Null when the attempt may go ahead, else how long until the tightest spent key frees up.
    /// </summary>
    ValueTask<TimeSpan?> TryAcquireAsync(IReadOnlyList<AttemptKey> keys, CancellationToken cancellationToken);

    /// <summary>Takes back the attempt counted against the key (a password check that turned out right).</summary>
    ValueTask RefundAsync(AttemptKey key, CancellationToken cancellationToken);
}
