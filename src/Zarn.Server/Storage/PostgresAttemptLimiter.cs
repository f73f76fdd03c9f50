using Npgsql;
using NpgsqlTypes;
using Zarn.Server.Hosting;

namespace Zarn.Server.Storage;

/// <summary>
/// The attempt counters in the PostgreSQL database that the nodes share, with the same fixed windows as the
/// in-memory ones: an address or account gets its permits across all nodes together, not once per node. Each
/// acquisition locks its keys' rows (in one order, so two never wait on each other crosswise), decides, and
/// counts against every key or none. Windows run on the server's clock, as in memory.
/// </summary>
internal sealed class PostgresAttemptLimiter(NpgsqlDataSource source, TimeProvider time) : IAttemptLimiter
{
    private const int PruneEvery = 1_000;
    private int _sincePrune;

    public async ValueTask<TimeSpan?> TryAcquireAsync(IReadOnlyList<AttemptKey> keys, CancellationToken cancellationToken)
    {
        if (keys.Count == 0)
        {
            return null;
        }

        var now = time.GetUtcNow().ToUnixTimeMilliseconds();
        var names = keys.Select(k => k.Key).Distinct(StringComparer.Ordinal).Order(StringComparer.Ordinal).ToArray();
        await using var connection = await source.OpenConnectionAsync(cancellationToken);
        await using var transaction = await connection.BeginTransactionAsync(cancellationToken);
        var windows = new Dictionary<string, (long Ends, int Count)>(StringComparer.Ordinal);
        await using (var read = new NpgsqlBatch(connection, transaction))
        {
            var make = new NpgsqlBatchCommand("""
                INSERT INTO attempt_windows (key, ends_at, count) SELECT k, 0, 0 FROM unnest(@keys) WITH ORDINALITY AS t(k, n)
                ORDER BY n ON CONFLICT (key) DO NOTHING;
                """);
            make.Parameters.Add(new NpgsqlParameter("keys", NpgsqlDbType.Array | NpgsqlDbType.Text) { Value = names });
            var select = new NpgsqlBatchCommand("""SELECT key, ends_at, count FROM attempt_windows WHERE key = ANY(@keys) ORDER BY key COLLATE "C" FOR UPDATE;""");
            select.Parameters.Add(new NpgsqlParameter("keys", NpgsqlDbType.Array | NpgsqlDbType.Text) { Value = names });
            read.BatchCommands.Add(make);
            read.BatchCommands.Add(select);
            await using var reader = await read.ExecuteReaderAsync(cancellationToken);
            while (await reader.ReadAsync(cancellationToken))
            {
                windows[reader.GetString(0)] = (reader.GetInt64(1), reader.GetInt32(2));
            }
        }

        long? wait = null;
        foreach (var (key, limit) in keys)
        {
            var (ends, count) = windows[key];
            if (now < ends && count >= limit.PermitLimit)
            {
                wait = Math.Max(wait ?? 0, ends - now);
            }
        }

        if (wait is { } left)
        {
            // Nothing counted: the rollback also takes back the empty rows made above.
            return TimeSpan.FromMilliseconds(left);
        }

        foreach (var (key, limit) in keys)
        {
            var (ends, count) = windows[key];
            windows[key] = now >= ends ? (now + (long)limit.Window.TotalMilliseconds, 1) : (ends, count + 1);
        }

        await using (var write = new NpgsqlCommand("""
            UPDATE attempt_windows a SET ends_at = w.ends_at, count = w.count
            FROM unnest(@keys, @ends, @counts) AS w(key, ends_at, count) WHERE a.key = w.key;
            """, connection, transaction))
        {
            write.Parameters.Add(new NpgsqlParameter("keys", NpgsqlDbType.Array | NpgsqlDbType.Text) { Value = names });
            write.Parameters.Add(new NpgsqlParameter("ends", NpgsqlDbType.Array | NpgsqlDbType.Bigint) { Value = names.Select(n => windows[n].Ends).ToArray() });
            write.Parameters.Add(new NpgsqlParameter("counts", NpgsqlDbType.Array | NpgsqlDbType.Integer) { Value = names.Select(n => windows[n].Count).ToArray() });
            await write.ExecuteNonQueryAsync(cancellationToken);
        }

        await transaction.CommitAsync(cancellationToken);
        if (Interlocked.Increment(ref _sincePrune) % PruneEvery == 0)
        {
            await PruneAsync(now, cancellationToken);
        }

        return null;
    }

    public async ValueTask RefundAsync(AttemptKey key, CancellationToken cancellationToken)
    {
        await using var command = source.CreateCommand("UPDATE attempt_windows SET count = count - 1 WHERE key = @key AND ends_at > @now AND count > 0;");
        command.Parameters.AddWithValue("key", key.Key);
        command.Parameters.AddWithValue("now", time.GetUtcNow().ToUnixTimeMilliseconds());
        await command.ExecuteNonQueryAsync(cancellationToken);
    }

    /// <summary>Forgets windows that have ended: a key seen again starts afresh anyway.</summary>
    private async Task PruneAsync(long now, CancellationToken cancellationToken)
    {
        await using var command = source.CreateCommand("DELETE FROM attempt_windows WHERE ends_at <= @now;");
        command.Parameters.AddWithValue("now", now);
        await command.ExecuteNonQueryAsync(cancellationToken);
    }
}
