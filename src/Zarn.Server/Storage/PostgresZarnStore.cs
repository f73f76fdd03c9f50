using System.Security.Cryptography;
using Npgsql;
using Zarn.Server.Hosting;

namespace Zarn.Server.Storage;

/// <summary>
/// The store in a PostgreSQL database that several server nodes share. Every write is one transaction that
/// PostgreSQL has flushed before it is acknowledged (synchronous_commit is forced on for every connection), and
/// every check-then-write holds the row it checked, so nodes racing on one account or device see the same rules
/// as the single SQLite writer.
/// </summary>
public sealed partial class PostgresZarnStore : IOwnedStore
{
    private const int LoginTokensKept = 5;
    private readonly NpgsqlDataSource _source;

    private PostgresZarnStore(NpgsqlDataSource source) => _source = source;

    /// <summary>Connects with <paramref name="connectionString"/> and brings the database's schema up to date.</summary>
    public static async Task<PostgresZarnStore> OpenAsync(string connectionString, CancellationToken cancellationToken = default)
    {
        var source = new NpgsqlDataSourceBuilder(WithDurableCommits(connectionString)).Build();
        try
        {
            await PostgresSchema.MigrateAsync(source, cancellationToken);
            return new PostgresZarnStore(source);
        }
        catch
        {
            await source.DisposeAsync();
            throw;
        }
    }

    /// <summary>The connection string with synchronous_commit on, whatever the database's or role's default says.</summary>
    internal static string WithDurableCommits(string connectionString)
    {
        var builder = new NpgsqlConnectionStringBuilder(connectionString);
        builder.Options = string.IsNullOrWhiteSpace(builder.Options)
            ? "-c synchronous_commit=on"
            : builder.Options + " -c synchronous_commit=on";
        return builder.ConnectionString;
    }

    /// <summary>Where the store connects, without the password: for the log.</summary>
    public static string Describe(string connectionString)
    {
        var builder = new NpgsqlConnectionStringBuilder(connectionString);
        return $"PostgreSQL database {builder.Database ?? builder.Username} on {builder.Host}:{builder.Port}";
    }

    /// <summary>Attempt counters kept in this database, so that every node on it counts against the same limits.</summary>
    internal IAttemptLimiter CreateAttemptLimiter(TimeProvider time) => new PostgresAttemptLimiter(_source, time);

    public async Task<bool> IsHealthyAsync(CancellationToken cancellationToken)
    {
        try
        {
            await using var command = _source.CreateCommand("SELECT 1;");
            await command.ExecuteScalarAsync(cancellationToken);
            return true;
        }
        catch (Exception e) when (e is NpgsqlException or TimeoutException or InvalidOperationException)
        {
            return false;
        }
    }

    public async Task<bool> TryCreateAccountAsync(AccountRecord account, CancellationToken cancellationToken)
    {
        await using var command = _source.CreateCommand("""
            INSERT INTO accounts (user_id, email, email_norm, display_name, password_hash, profile_image, created_at)
            VALUES (@id, @email, @norm, @name, @hash, @image, @created)
            ON CONFLICT (email_norm) DO NOTHING;
            """);
        command.Parameters.AddWithValue("id", account.UserId);
        command.Parameters.AddWithValue("email", account.Email);
        command.Parameters.AddWithValue("norm", account.NormalizedEmail);
        command.Parameters.AddWithValue("name", account.DisplayName);
        command.Parameters.AddWithValue("hash", account.PasswordHash);
        command.Parameters.AddWithValue("image", account.ProfileImage);
        command.Parameters.AddWithValue("created", account.CreatedAt.ToUnixTimeMilliseconds());
        return await command.ExecuteNonQueryAsync(cancellationToken) == 1;
    }

    public async Task<AccountRecord?> FindAccountByEmailAsync(string normalizedEmail, CancellationToken cancellationToken)
    {
        await using var command = _source.CreateCommand("""
            SELECT user_id, email, email_norm, display_name, password_hash, profile_image, created_at
            FROM accounts WHERE email_norm = @norm;
            """);
        command.Parameters.AddWithValue("norm", normalizedEmail);
        await using var reader = await command.ExecuteReaderAsync(cancellationToken);
        if (!await reader.ReadAsync(cancellationToken))
        {
            return null;
        }

        return StoreRows.Account(reader);
    }

    public async Task UpdatePasswordHashAsync(string userId, string passwordHash, CancellationToken cancellationToken)
    {
        await using var command = _source.CreateCommand("UPDATE accounts SET password_hash = @hash WHERE user_id = @id;");
        command.Parameters.AddWithValue("hash", passwordHash);
        command.Parameters.AddWithValue("id", userId);
        await command.ExecuteNonQueryAsync(cancellationToken);
    }

    public async Task SaveResetTokenAsync(string userId, byte[] tokenHash, DateTimeOffset expiresAt, CancellationToken cancellationToken)
    {
        // One batch is one transaction. The upsert replaces the account's earlier token in place, so two nodes
        // issuing a token for one account at once both succeed and the later one wins, as with one writer.
        await using var batch = _source.CreateBatch();
        var purge = new NpgsqlBatchCommand("DELETE FROM reset_tokens WHERE expires_at < @stale;");
        purge.Parameters.AddWithValue("stale", expiresAt.AddDays(-1).ToUnixTimeMilliseconds());
        var save = new NpgsqlBatchCommand("""
            INSERT INTO reset_tokens (token_hash, user_id, expires_at) VALUES (@hash, @id, @expires)
            ON CONFLICT (user_id) DO UPDATE SET token_hash = excluded.token_hash, expires_at = excluded.expires_at;
            """);
        save.Parameters.AddWithValue("hash", tokenHash);
        save.Parameters.AddWithValue("id", userId);
        save.Parameters.AddWithValue("expires", expiresAt.ToUnixTimeMilliseconds());
        batch.BatchCommands.Add(purge);
        batch.BatchCommands.Add(save);
        await batch.ExecuteNonQueryAsync(cancellationToken);
    }

    public async Task<bool> IsResetTokenValidAsync(byte[] tokenHash, DateTimeOffset now, CancellationToken cancellationToken)
    {
        await using var command = _source.CreateCommand("SELECT EXISTS (SELECT 1 FROM reset_tokens WHERE token_hash = @hash AND expires_at > @now);");
        command.Parameters.AddWithValue("hash", tokenHash);
        command.Parameters.AddWithValue("now", now.ToUnixTimeMilliseconds());
        return await command.ExecuteScalarAsync(cancellationToken) is true;
    }

    public async Task<bool> TryResetPasswordAsync(byte[] tokenHash, DateTimeOffset now, string newPasswordHash, CancellationToken cancellationToken)
    {
        // The token's row is deleted by whichever transaction gets it first: two nodes presenting one token
        // cannot both set a password with it.
        await using var connection = await _source.OpenConnectionAsync(cancellationToken);
        await using var transaction = await connection.BeginTransactionAsync(cancellationToken);
        string? userId;
        await using (var take = new NpgsqlCommand("DELETE FROM reset_tokens WHERE token_hash = @hash AND expires_at > @now RETURNING user_id;", connection, transaction))
        {
            take.Parameters.AddWithValue("hash", tokenHash);
            take.Parameters.AddWithValue("now", now.ToUnixTimeMilliseconds());
            userId = await take.ExecuteScalarAsync(cancellationToken) as string;
        }

        if (userId is null)
        {
            return false;
        }

        // A new password ends every web login of the account.
        await using (var update = new NpgsqlCommand("UPDATE accounts SET password_hash = @pw WHERE user_id = @id; DELETE FROM login_tokens WHERE user_id = @id;", connection, transaction))
        {
            update.Parameters.AddWithValue("pw", newPasswordHash);
            update.Parameters.AddWithValue("id", userId);
            await update.ExecuteNonQueryAsync(cancellationToken);
        }

        await transaction.CommitAsync(cancellationToken);
        return true;
    }

    public async Task SaveLoginTokenAsync(string userId, byte[] tokenHash, DateTimeOffset createdAt, CancellationToken cancellationToken)
    {
        await using var batch = _source.CreateBatch();
        var insert = new NpgsqlBatchCommand("INSERT INTO login_tokens (token_hash, user_id, created_at) VALUES (@hash, @id, @created);");
        insert.Parameters.AddWithValue("hash", tokenHash);
        insert.Parameters.AddWithValue("id", userId);
        insert.Parameters.AddWithValue("created", createdAt.ToUnixTimeMilliseconds());
        var trim = new NpgsqlBatchCommand("""
            DELETE FROM login_tokens WHERE user_id = @id AND token_hash NOT IN (
                SELECT token_hash FROM login_tokens WHERE user_id = @id ORDER BY created_at DESC, seq DESC LIMIT @keep);
            """);
        trim.Parameters.AddWithValue("id", userId);
        trim.Parameters.AddWithValue("keep", LoginTokensKept);
        batch.BatchCommands.Add(insert);
        batch.BatchCommands.Add(trim);
        await batch.ExecuteNonQueryAsync(cancellationToken);
    }

    public async Task<DeviceRecord?> ReadRecordAsync(string deviceId, CancellationToken cancellationToken)
    {
        await using var command = _source.CreateCommand("SELECT secret_hash, json, updated_at FROM records WHERE device_id = @id;");
        command.Parameters.AddWithValue("id", deviceId);
        await using var reader = await command.ExecuteReaderAsync(cancellationToken);
        if (!await reader.ReadAsync(cancellationToken))
        {
            return null;
        }

        return new DeviceRecord(
            deviceId,
            reader.GetFieldValue<byte[]>(0),
            reader.GetString(1),
            DateTimeOffset.FromUnixTimeMilliseconds(reader.GetInt64(2)));
    }

    public async Task<RecordWriteOutcome> WriteRecordAsync(string deviceId, byte[] secretHash, string json, DateTimeOffset now, CancellationToken cancellationToken)
    {
        await using var connection = await _source.OpenConnectionAsync(cancellationToken);
        await using var transaction = await connection.BeginTransactionAsync(cancellationToken);

        // A first write binds the secret; otherwise the row is locked until commit, so the secret checked below
        // is the one the update overwrites, whatever other nodes do meanwhile.
        await using (var bind = new NpgsqlCommand("""
            INSERT INTO records (device_id, secret_hash, json, updated_at) VALUES (@id, @secret, @json, @now)
            ON CONFLICT (device_id) DO NOTHING;
            """, connection, transaction))
        {
            bind.Parameters.AddWithValue("id", deviceId);
            bind.Parameters.AddWithValue("secret", secretHash);
            bind.Parameters.AddWithValue("json", json);
            bind.Parameters.AddWithValue("now", now.ToUnixTimeMilliseconds());
            if (await bind.ExecuteNonQueryAsync(cancellationToken) == 1)
            {
                await transaction.CommitAsync(cancellationToken);
                return RecordWriteOutcome.Written;
            }
        }

        byte[]? bound;
        await using (var find = new NpgsqlCommand("SELECT secret_hash FROM records WHERE device_id = @id FOR UPDATE;", connection, transaction))
        {
            find.Parameters.AddWithValue("id", deviceId);
            bound = await find.ExecuteScalarAsync(cancellationToken) as byte[];
        }

        if (bound is null || !CryptographicOperations.FixedTimeEquals(bound, secretHash))
        {
            return RecordWriteOutcome.SecretMismatch;
        }

        await using (var write = new NpgsqlCommand("UPDATE records SET json = @json, updated_at = @now WHERE device_id = @id;", connection, transaction))
        {
            write.Parameters.AddWithValue("id", deviceId);
            write.Parameters.AddWithValue("json", json);
            write.Parameters.AddWithValue("now", now.ToUnixTimeMilliseconds());
            await write.ExecuteNonQueryAsync(cancellationToken);
        }

        await transaction.CommitAsync(cancellationToken);
        return RecordWriteOutcome.Written;
    }

    public ValueTask DisposeAsync() => _source.DisposeAsync();
}
