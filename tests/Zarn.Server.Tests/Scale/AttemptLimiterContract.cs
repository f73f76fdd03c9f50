/*
 * Holds one set of tests for attempt counters and runs it against two implementations. The
 * abstract class has the tests and a manual clock; each subclass supplies limiters through
 * NodeAsync, which must all count on the same counters within a test. xUnit builds a new instance
 * for each test, so clock and counters start afresh each time. TryAcquireAsync answers null when
 * the attempt is allowed, otherwise the time still to wait.
 */
using Zarn.Server.Hosting;
using Zarn.Server.Storage;
using Zarn.Tests.Shared;

namespace Zarn.Server.Tests.Scale;

/// The attempt counters' rules, the same in this process's memory and in the database the nodes share.
public abstract class AttemptLimiterContract : IAsyncLifetime
{
    /// <summary>
    /// The two limits differ in window as well as in count, so a returned wait shows which key
    /// caused it.
    /// </summary>
    private static readonly AttemptLimitOptions Three = new() { PermitLimit = 3, Window = TimeSpan.FromMinutes(5) };
    private static readonly AttemptLimitOptions Ten = new() { PermitLimit = 10, Window = TimeSpan.FromMinutes(1) };

    /// <summary>
    /// Limiters must be built on this clock, or Advance would not move their windows.
    /// </summary>
    protected ManualTime Time { get; } = new();

    /// A limiter of one node; every node of one class shares its counters (the in-memory one is its only node).
    protected abstract Task<IAttemptLimiter> NodeAsync();

    /// <summary>
    /// Does nothing by default, for counters that need no setup; the database version overrides
    /// both lifetime methods.
    /// </summary>
    public virtual Task InitializeAsync() => Task.CompletedTask;

    public virtual Task DisposeAsync() => Task.CompletedTask;

    [SkippableFact]
    public async Task A_key_gets_its_permits_per_window_and_then_the_wait_until_the_window_ends()
    {
        var limiter = await NodeAsync();
        AttemptKey[] key = [new("acct:ann", Three)];
        for (var i = 0; i < 3; i++)
        {
            Assert.Null(await limiter.TryAcquireAsync(key, default));
            Time.Advance(TimeSpan.FromSeconds(10));
        }

        // The window opens at the first attempt and does not slide: three steps of 10 s have
        // passed, so 300 - 30 = 270 s remain.
        Assert.Equal(TimeSpan.FromSeconds(270), await limiter.TryAcquireAsync(key, default));
        Time.Advance(TimeSpan.FromSeconds(269));
        Assert.Equal(TimeSpan.FromSeconds(1), await limiter.TryAcquireAsync(key, default));
        Time.Advance(TimeSpan.FromSeconds(1));
        // Exactly 300 s after the first attempt the window is over; the end itself already belongs
        // to the next one.
        Assert.Null(await limiter.TryAcquireAsync(key, default));
        Assert.Null(await limiter.TryAcquireAsync([new("acct:bob", Three)], default));
    }

    [SkippableFact]
    public async Task An_attempt_counts_against_every_key_or_against_none_and_waits_for_the_slowest()
    {
        var limiter = await NodeAsync();
        // The address runs out after 3 attempts while ann still has 7 of her 10, so only the
        // address can cause the refusals that follow.
        AttemptKey address = new("addr:10.0.0.1", Three), ann = new("acct:ann", Ten), bob = new("acct:bob", Ten);
        for (var i = 0; i < 3; i++)
        {
            Assert.Null(await limiter.TryAcquireAsync([ann, address], default));
        }

        Time.Advance(TimeSpan.FromSeconds(30));
        // The address is spent: bob's counter must not move, ann's neither.
        Assert.Equal(TimeSpan.FromSeconds(270), await limiter.TryAcquireAsync([bob, address], default));
        // All ten must pass. Had the refused attempt above counted for bob, the tenth would fail.
        for (var i = 0; i < 10; i++)
        {
            Assert.Null(await limiter.TryAcquireAsync([bob], default));
        }

        // Bob's window opened only now, at 30 s, so his full minute is still ahead.
        Assert.Equal(TimeSpan.FromMinutes(1), await limiter.TryAcquireAsync([bob], default));
        Assert.Null(await limiter.TryAcquireAsync([ann], default));
        // Both keys are spent, bob for 60 s and the address for 270 s; the longer wait is
        // returned.
        Assert.Equal(TimeSpan.FromSeconds(270), await limiter.TryAcquireAsync([bob, address], default));
    }

    [SkippableFact]
    public async Task A_refund_gives_back_one_attempt_of_the_open_window_and_never_more()
    {
        var limiter = await NodeAsync();
        AttemptKey[] key = [new("acct:ann", Three)];
        // With no window open there is nothing to give back, and the refund must not be saved up
        // as a fourth permit.
        await limiter.RefundAsync(key[0], default);
        for (var i = 0; i < 3; i++)
        {
            Assert.Null(await limiter.TryAcquireAsync(key, default));
        }

        await limiter.RefundAsync(key[0], default);
        Assert.Null(await limiter.TryAcquireAsync(key, default));
        // One refund bought exactly one more attempt.
        Assert.NotNull(await limiter.TryAcquireAsync(key, default));

        // A refund after the window ended leaves the next window whole.
        Time.Advance(TimeSpan.FromMinutes(5));
        await limiter.RefundAsync(key[0], default);
        for (var i = 0; i < 3; i++)
        {
            Assert.Null(await limiter.TryAcquireAsync(key, default));
        }

        Assert.NotNull(await limiter.TryAcquireAsync(key, default));
    }

    [SkippableFact]
    public async Task Attempts_at_once_through_every_node_get_exactly_the_permits_of_the_window()
    {
        var nodes = new[] { await NodeAsync(), await NodeAsync(), await NodeAsync() };
        // The second key's 1000 permits cannot run out with 45 attempts, so the address alone
        // decides.
        AttemptKey[] key = [new("addr:10.0.0.9", Ten), new("acct:race", new() { PermitLimit = 1000, Window = TimeSpan.FromMinutes(1) })];
        // Each node gets 15 attempts, more than the 10 permits, so nodes counting separately would
        // let through 30.
        var results = await Task.WhenAll(Enumerable.Range(0, 45).Select(i => nodes[i % 3].TryAcquireAsync(key, default).AsTask()));
        Assert.Equal(10, results.Count(r => r is null));
        // The clock stands still during the race, so each of the 35 refused attempts is told the
        // whole minute.
        Assert.All(results.Where(r => r is not null), r => Assert.Equal(TimeSpan.FromMinutes(1), r));
    }
}

/// This process's own counters.
public sealed class MemoryAttemptLimiterTests : AttemptLimiterContract
{
    private IAttemptLimiter? _limiter;

    /// <summary>
    /// Each call returns the same limiter, because counters in memory are shared only through the
    /// one object.
    /// </summary>
    protected override Task<IAttemptLimiter> NodeAsync() => Task.FromResult(_limiter ??= new AttemptLimiter(Time));
}

/// The counters in a PostgreSQL database, each node a store of its own on it.
public sealed class PostgresAttemptLimiterTests : AttemptLimiterContract
{
    /// <summary>
    /// NodeAsync hands out only the limiter, so the stores are kept here to be closed at the end.
    /// </summary>
    private readonly List<PostgresZarnStore> _stores = [];
    private ScratchDatabase? _database;

    public override async Task InitializeAsync()
    {
        Requires.Postgres();
        _database = await ScratchEngines.CreateDatabaseAsync();
    }

    public override async Task DisposeAsync()
    {
        // The stores go first, so that none still uses the database when it is disposed.
        foreach (var store in _stores)
        {
            await store.DisposeAsync();
        }

        if (_database is not null)
        {
            await _database.DisposeAsync();
        }
    }

    protected override async Task<IAttemptLimiter> NodeAsync()
    {
        // A new store for each call, on the same database: the nodes have only its rows in common.
        var store = await PostgresZarnStore.OpenAsync(_database!.ConnectionString);
        _stores.Add(store);
        return store.CreateAttemptLimiter(Time);
    }
}
