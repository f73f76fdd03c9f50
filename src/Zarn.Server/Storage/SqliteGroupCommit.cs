using System.Security.Cryptography;
using System.Threading.Channels;
using Microsoft.Data.Sqlite;

namespace Zarn.Server.Storage;

/// <summary>
/// Record writes committed together: one loop takes every write that queued up while the last commit ran, writes
/// them in one transaction (a savepoint each, so one failing write fails alone) and only after the commit, which
/// syncs the WAL (synchronous FULL), answers each of them. A write cancelled while it waits is never written.
/// One fsync then carries many devices' writes, where before each write paid for its own.
/// </summary>
internal sealed class SqliteGroupCommit : IAsyncDisposable
{
    private const int MaxBatch = 1024;
    private readonly Channel<PendingWrite> _queue = Channel.CreateUnbounded<PendingWrite>(new UnboundedChannelOptions { SingleReader = true });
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

    /// <summary>How many queued writes the loop has looked at, taken or dropped (for tests).</summary>
    public long Seen => Interlocked.Read(ref _seen);

    public Task<RecordWriteOutcome> WriteAsync(string deviceId, byte[] secretHash, string json, DateTimeOffset now, CancellationToken cancellationToken)
    {
        cancellationToken.ThrowIfCancellationRequested();
        var write = new PendingWrite(deviceId, secretHash, json, now.ToUnixTimeMilliseconds(), cancellationToken);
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
        var batch = new List<PendingWrite>(MaxBatch);
        try
        {
            while (await _queue.Reader.WaitToReadAsync())
            {
                batch.Clear();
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
                    connection ??= _open();
                    statements ??= new Statements(connection);
                    Commit(connection, statements, batch);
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

    private static void Commit(SqliteConnection connection, Statements statements, List<PendingWrite> batch)
    {
        // Immediate: the secret checks and the writes see the rows as no other writer can change them meanwhile.
        using var transaction = connection.BeginTransaction(deferred: false);
        statements.Enlist(transaction);
        foreach (var write in batch)
        {
            statements.Savepoint.ExecuteNonQuery();
            try
            {
                statements.Find.Parameters[0].Value = write.DeviceId;
                var bound = statements.Find.ExecuteScalar() as byte[];
                if (bound is not null && !CryptographicOperations.FixedTimeEquals(bound, write.SecretHash))
                {
                    write.Outcome = RecordWriteOutcome.SecretMismatch;
                }
                else
                {
                    var upsert = statements.Upsert.Parameters;
                    upsert[0].Value = write.DeviceId;
                    upsert[1].Value = write.SecretHash;
                    upsert[2].Value = write.Json;
                    upsert[3].Value = write.Now;
                    statements.Upsert.ExecuteNonQuery();
                    write.Outcome = RecordWriteOutcome.Written;
                }

                statements.Release.ExecuteNonQuery();
            }
            catch (SqliteException e)
            {
                // This write alone is undone; the batch goes on. Should the undo itself fail, the batch fails.
                statements.RollbackTo.ExecuteNonQuery();
                write.Error = e;
            }
        }

        transaction.Commit();
        statements.Enlist(null);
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

    /// <summary>One queued write and the caller waiting for its commit.</summary>
    private sealed class PendingWrite : IDisposable
    {
        private const int Queued = 0, Taken = 1, Cancelled = 2;
        private readonly TaskCompletionSource<RecordWriteOutcome> _done = new(TaskCreationOptions.RunContinuationsAsynchronously);
        private readonly CancellationToken _cancellation;
        private readonly CancellationTokenRegistration _registration;
        private int _state;

        public PendingWrite(string deviceId, byte[] secretHash, string json, long now, CancellationToken cancellation)
        {
            (DeviceId, SecretHash, Json, Now, _cancellation) = (deviceId, secretHash, json, now, cancellation);
            if (cancellation.CanBeCanceled)
            {
                _registration = cancellation.Register(static state => ((PendingWrite)state!).CancelIfQueued(), this);
            }
        }

        public string DeviceId { get; }

        public byte[] SecretHash { get; }

        public string Json { get; }

        public long Now { get; }

        public RecordWriteOutcome Outcome { get; set; }

        public Exception? Error { get; set; }

        public Task<RecordWriteOutcome> Task => _done.Task;

        /// <summary>True when the write is still wanted; from here on a cancel no longer stops it.</summary>
        public bool TryTake() => Interlocked.CompareExchange(ref _state, Taken, Queued) == Queued;

        public void Fail(Exception error) => Error = error;

        /// <summary>Answers the caller, once the batch's commit has happened or failed.</summary>
        public void Answer()
        {
            Dispose();
            if (Error is not null)
            {
                _done.TrySetException(Error);
            }
            else
            {
                _done.TrySetResult(Outcome);
            }
        }

        public void Dispose() => _registration.Dispose();

        private void CancelIfQueued()
        {
            if (Interlocked.CompareExchange(ref _state, Cancelled, Queued) == Queued)
            {
                _done.TrySetCanceled(_cancellation);
            }
        }
    }
}
