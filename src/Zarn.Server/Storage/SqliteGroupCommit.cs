using System.Security.Cryptography;
using System.Threading.Channels;
using Microsoft.Data.Sqlite;

namespace Zarn.Server.Storage;

/// <summary>
/// Writes committed together: one loop takes every write that queued up while the last commit ran (device records,
/// room changes, deadline claims), writes them in one transaction (a savepoint each, so one failing or refused write
/// is undone alone) and only after the commit, which syncs the WAL (synchronous FULL), answers each of them. A write
/// cancelled while it waits is never written. One fsync then carries many writes, where before each paid for its own.
/// </summary>
internal sealed class SqliteGroupCommit : IAsyncDisposable
{
    private const int MaxBatch = 1024;
    private readonly Channel<QueuedWrite> _queue = Channel.CreateUnbounded<QueuedWrite>(new UnboundedChannelOptions { SingleReader = true });
    private readonly Func<SqliteConnection> _open;
    private readonly SemaphoreSlim _writerGate;
    private readonly Task _loop;

    /// <param name="open">Opens a connection with the store's settings (synchronous FULL).</param>
    /// <param name="writerGate">The store's one-writer gate, so account writes and batches never meet in SQLite's busy handler.</param>
    public SqliteGroupCommit(Func<SqliteConnection> open, SemaphoreSlim writerGate)
    {
        _open = open;
        _writerGate = writerGate;
        _loop = Task.Run(RunAsync);
    }

    private long _batches;
    private long _writes;
    private long _seen;

    /// <summary>How many batches were committed, and how many writes they carried (for the bench and tests).</summary>
    public (long Batches, long Writes) Committed => (Interlocked.Read(ref _batches), Interlocked.Read(ref _writes));

    /// <summary>
    /// Told of every batch committed, for a diagnostic trace: how many writes, and the monotonic ticks when the loop took
    /// them, when it had the writer gate, when their statements were done and when the commit (the sync) was.
    /// </summary>
    public Action<int, long, long, long, long>? Batched { get; set; }

    /// <summary>How many queued writes the loop has looked at, taken or dropped (for tests).</summary>
    public long Seen => Interlocked.Read(ref _seen);

    public Task<RecordWriteOutcome> WriteAsync(string deviceId, byte[] secretHash, string json, DateTimeOffset now, CancellationToken cancellationToken)
    {
        cancellationToken.ThrowIfCancellationRequested();
        return Enqueue(new RecordWrite(deviceId, secretHash, json, now.ToUnixTimeMilliseconds(), cancellationToken));
    }

    /// <summary>
    /// Queues <paramref name="work"/> for the next batch; it runs inside the batch's transaction and says whether its
    /// changes stay (false undoes them alone). Its answer is given only after the commit.
    /// </summary>
    public Task<T> RunAsync<T>(Func<SqliteConnection, SqliteTransaction, Task<(bool Keep, T Answer)>> work, CancellationToken cancellationToken)
    {
        cancellationToken.ThrowIfCancellationRequested();
        return Enqueue(new WorkWrite<T>(work, cancellationToken));
    }

    private Task<T> Enqueue<T>(QueuedWrite<T> write)
    {
        if (!_queue.Writer.TryWrite(write))
        {
            write.Dispose();
            throw new InvalidOperationException("The store is closed.");
        }

        return write.Task;
    }

    /// <summary>Takes no more writes, commits those queued, and closes the loop's connection.</summary>
    public async ValueTask DisposeAsync()
    {
        _queue.Writer.TryComplete();
        await _loop;
    }

    private async Task RunAsync()
    {
        SqliteConnection? connection = null;
        Statements? statements = null;
        var batch = new List<QueuedWrite>(MaxBatch);
        try
        {
            while (await _queue.Reader.WaitToReadAsync())
            {
                batch.Clear();
                var taken = System.Diagnostics.Stopwatch.GetTimestamp();
                while (batch.Count < MaxBatch && _queue.Reader.TryRead(out var write))
                {
                    Interlocked.Increment(ref _seen);
                    // A write whose request was cancelled while it waited is dropped here, before it is written.
                    if (write.TryTake())
                    {
                        batch.Add(write);
                    }
                }

                if (batch.Count == 0)
                {
                    continue;
                }

                await _writerGate.WaitAsync();
                try
                {
                    var gated = System.Diagnostics.Stopwatch.GetTimestamp();
                    connection ??= _open();
                    statements ??= new Statements(connection);
                    var executed = await CommitAsync(connection, statements, batch);
                    Batched?.Invoke(batch.Count, taken, gated, executed, System.Diagnostics.Stopwatch.GetTimestamp());
                    Interlocked.Increment(ref _batches);
                    Interlocked.Add(ref _writes, batch.Count);
                }
                catch (Exception e) when (e is SqliteException or InvalidOperationException or IOException)
                {
                    // The commit did not happen: no write of the batch is acknowledged.
                    foreach (var write in batch)
                    {
                        write.Fail(e);
                    }

                    statements?.Dispose();
                    statements = null;
                    connection?.Dispose();
                    connection = null;
                }
                finally
                {
                    _writerGate.Release();
                }

                foreach (var write in batch)
                {
                    write.Answer();
                }
            }
        }
        finally
        {
            statements?.Dispose();
            connection?.Dispose();
        }
    }

    /// <returns>When the batch's statements were done, just before the commit.</returns>
    private static async Task<long> CommitAsync(SqliteConnection connection, Statements statements, List<QueuedWrite> batch)
    {
        // Immediate: every check in the batch sees the rows as no other writer can change them meanwhile.
        using var transaction = connection.BeginTransaction(deferred: false);
        statements.Enlist(transaction);
        foreach (var write in batch)
        {
            statements.Savepoint.ExecuteNonQuery();
            try
            {
                if (await write.ExecuteAsync(connection, transaction, statements))
                {
                    statements.Release.ExecuteNonQuery();
                }
                else
                {
                    statements.RollbackTo.ExecuteNonQuery();
                }
            }
            catch (SqliteException e)
            {
                // This write alone is undone; the batch goes on. Should the undo itself fail, the batch fails.
                statements.RollbackTo.ExecuteNonQuery();
                write.Fail(e);
            }
        }

        var executed = System.Diagnostics.Stopwatch.GetTimestamp();
        transaction.Commit();
        statements.Enlist(null);
        return executed;
    }

    /// <summary>The loop's statements, prepared once on its own connection.</summary>
    private sealed class Statements : IDisposable
    {
        public Statements(SqliteConnection connection)
        {
            Find = Command(connection, "SELECT secret_hash FROM records WHERE device_id = $id;", "$id");
            Upsert = Command(connection, """
                INSERT INTO records (device_id, secret_hash, json, updated_at) VALUES ($id, $secret, $json, $now)
                ON CONFLICT(device_id) DO UPDATE SET json = excluded.json, updated_at = excluded.updated_at;
                """, "$id", "$secret", "$json", "$now");
            Savepoint = Command(connection, "SAVEPOINT record_write;");
            Release = Command(connection, "RELEASE record_write;");
            RollbackTo = Command(connection, "ROLLBACK TO record_write; RELEASE record_write;");
        }

        public SqliteCommand Find { get; }

        public SqliteCommand Upsert { get; }

        public SqliteCommand Savepoint { get; }

        public SqliteCommand Release { get; }

        public SqliteCommand RollbackTo { get; }

        private IEnumerable<SqliteCommand> All => [Find, Upsert, Savepoint, Release, RollbackTo];

        public void Enlist(SqliteTransaction? transaction)
        {
            foreach (var command in All)
            {
                command.Transaction = transaction;
            }
        }

        public void Dispose()
        {
            foreach (var command in All)
            {
                command.Dispose();
            }
        }

        private static SqliteCommand Command(SqliteConnection connection, string text, params string[] parameters)
        {
            var command = connection.CreateCommand();
            command.CommandText = text;
            foreach (var name in parameters)
            {
                command.Parameters.Add(new SqliteParameter { ParameterName = name });
            }

            return command;
        }
    }

    /// <summary>One queued write, as the loop sees it.</summary>
    private abstract class QueuedWrite : IDisposable
    {
        /// <summary>True when the write is still wanted; from here on a cancel no longer stops it.</summary>
        public abstract bool TryTake();

        /// <summary>Does the write inside the batch's transaction; false when its changes are to be undone.</summary>
        public abstract Task<bool> ExecuteAsync(SqliteConnection connection, SqliteTransaction transaction, Statements statements);

        public abstract void Fail(Exception error);

        /// <summary>Answers the caller, once the batch's commit has happened or failed.</summary>
        public abstract void Answer();

        public abstract void Dispose();
    }

    /// <summary>A queued write and the caller waiting for its commit and its answer.</summary>
    private abstract class QueuedWrite<T> : QueuedWrite
    {
        private const int Queued = 0, Taken = 1, Cancelled = 2;
        private readonly TaskCompletionSource<T> _done = new(TaskCreationOptions.RunContinuationsAsynchronously);
        private readonly CancellationToken _cancellation;
        private readonly CancellationTokenRegistration _registration;
        private int _state;
        private Exception? _error;

        protected QueuedWrite(CancellationToken cancellation)
        {
            _cancellation = cancellation;
            if (cancellation.CanBeCanceled)
            {
                _registration = cancellation.Register(static state => ((QueuedWrite<T>)state!).CancelIfQueued(), this);
            }
        }

        public T? Outcome { get; set; }

        public Task<T> Task => _done.Task;

        public override bool TryTake() => Interlocked.CompareExchange(ref _state, Taken, Queued) == Queued;

        public override void Fail(Exception error) => _error = error;

        public override void Answer()
        {
            Dispose();
            if (_error is not null)
            {
                _done.TrySetException(_error);
            }
            else
            {
                _done.TrySetResult(Outcome!);
            }
        }

        public override void Dispose() => _registration.Dispose();

        private void CancelIfQueued()
        {
            if (Interlocked.CompareExchange(ref _state, Cancelled, Queued) == Queued)
            {
                _done.TrySetCanceled(_cancellation);
            }
        }
    }

    /// <summary>A device record's write, on the loop's prepared statements.</summary>
    private sealed class RecordWrite(string deviceId, byte[] secretHash, string json, long now, CancellationToken cancellation)
        : QueuedWrite<RecordWriteOutcome>(cancellation)
    {
        public override Task<bool> ExecuteAsync(SqliteConnection connection, SqliteTransaction transaction, Statements statements)
        {
            statements.Find.Parameters[0].Value = deviceId;
            var bound = statements.Find.ExecuteScalar() as byte[];
            if (bound is not null && !CryptographicOperations.FixedTimeEquals(bound, secretHash))
            {
                Outcome = RecordWriteOutcome.SecretMismatch;
                return System.Threading.Tasks.Task.FromResult(false);
            }

            var upsert = statements.Upsert.Parameters;
            upsert[0].Value = deviceId;
            upsert[1].Value = secretHash;
            upsert[2].Value = json;
            upsert[3].Value = now;
            statements.Upsert.ExecuteNonQuery();
            Outcome = RecordWriteOutcome.Written;
            return System.Threading.Tasks.Task.FromResult(true);
        }
    }

    /// <summary>Any other write of the store (a room's change, a claim of deadlines), run as given.</summary>
    private sealed class WorkWrite<T>(Func<SqliteConnection, SqliteTransaction, Task<(bool Keep, T Answer)>> work, CancellationToken cancellation)
        : QueuedWrite<T>(cancellation)
    {
        public override async Task<bool> ExecuteAsync(SqliteConnection connection, SqliteTransaction transaction, Statements statements)
        {
            var (keep, answer) = await work(connection, transaction);
            Outcome = answer;
            return keep;
        }
    }
}
