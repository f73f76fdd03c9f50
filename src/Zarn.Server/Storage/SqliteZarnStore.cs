/*
 * Stores accounts, reset and login tokens and per-device records in one SQLite file, and supplies
 * the connections and the writer gate for the whole class. Open is the way in: it migrates the
 * schema before it starts group commit and hands out the store. Reads open a pooled connection and
 * go straight ahead. Account and token writes wait for the gate in WriterAsync, then open a
 * connection, and release the gate last. Record writes go to the group-commit object, which is
 * given the same gate, or to WriteOneRecordAsync when there is none. Disposal ends group commit
 * before it clears the pool.
 */
using System.Security.Cryptography;
using Microsoft.Data.Sqlite;

namespace Zarn.Server.Storage;

/// <summary>The store in one SQLite file: WAL journal, full sync on every commit, parametrised statements only.</summary>
public sealed partial class SqliteZarnStore : IOwnedStore, IRoomStore
{
    /// <summary>
    /// Login tokens kept per account; saving one more pushes out the oldest.
    /// </summary>
    private const int LoginTokensKept = 5;
    /// <summary>
    /// Also identifies the connection pool, so ReleaseConnections must use exactly this string to
    /// clear the right one.
    /// </summary>
    private readonly string _connectionString;

    // One writer at a time inside the process: SQLite would serialise them anyway, but through its busy
    // handler's sleeps, which under many concurrent writers costs most of the throughput.
    private readonly SemaphoreSlim _writer = new(1, 1);

    // Record writes go through here when group commit is on; null writes each one in its own transaction.
    private SqliteGroupCommit? _groupCommit;

    /// <summary>
    /// Private because a bare instance has neither a migrated schema nor group commit; Open
    /// supplies both.
    /// </summary>
    private SqliteZarnStore(string connectionString) => _connectionString = connectionString;

    /// <summary>
    /// Opens (creating if needed) the database file and brings its schema up to date. With
    /// <paramref name="groupCommit"/> record writes and room changes that arrive together share one commit (see <see cref="SqliteGroupCommit"/>);
    /// without it each write has a transaction of its own, as before.
    /// </summary>
    public static SqliteZarnStore Open(string databasePath, bool groupCommit = true)
    {
        // The timeout is in seconds, and it also bounds how long a command keeps retrying while
        // another connection holds the database lock.
        var connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = databasePath,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = true,
            DefaultTimeout = 30,
        }.ToString();
        var store = new SqliteZarnStore(connectionString);
        // Migration finishes, and its connection is returned, before anything else can use the
        // store. If it throws, no store is handed out.
        using (var connection = store.OpenConnection())
        {
            SqliteSchema.Migrate(connection);
        }

        if (groupCommit)
        {
            // Group commit receives the store's own gate, not a new one, so that its work and the
            // single writes can exclude each other.
            store._groupCommit = new SqliteGroupCommit(store.OpenConnection, store._writer);
        }

        return store;
    }

    /// <summary>Closes this store's pooled connections, so the file can be moved or deleted.</summary>
    public void ReleaseConnections()
    {
        CloseDueQuery();
        // Never opened: it only carries the connection string by which ClearPool finds the pool.
        // Connections still in use are not cut off, but are closed when they are returned.
        using var connection = new SqliteConnection(_connectionString);
        SqliteConnection.ClearPool(connection);
    }

    public async ValueTask DisposeAsync()
    {
        // The field is cleared before the wait, so a record write that arrives meanwhile takes the
        // single-write path, and a second DisposeAsync skips this block. The pool is cleared only
        // afterwards, once group commit has finished with its connections.
        if (_groupCommit is { } groupCommit)
        {
            _groupCommit = null;
            await groupCommit.DisposeAsync();
        }

        ReleaseConnections();
    }

    /// <summary>Batches and writes committed by group commit so far; zeros without it.</summary>
    internal (long Batches, long Writes) GroupCommits => _groupCommit?.Committed ?? (0, 0);

    /// <summary>Queued record writes the group-commit loop has looked at so far (for tests).</summary>
    internal long GroupCommitSeen => _groupCommit?.Seen ?? 0;

    /// <summary>Told of every group commit's batch (see <see cref="SqliteGroupCommit.Batched"/>), for a diagnostic trace.</summary>
    internal Action<int, long, long, long, long>? GroupCommitBatched
    {
        set
        {
            // Without group commit the assignment does nothing.
            if (_groupCommit is { } groupCommit)
            {
                groupCommit.Batched = value;
            }
        }
    }

    /// <summary>Holds the writer gate, as a long account write would, until disposed (for tests).</summary>
    internal async Task<IDisposable> HoldWriterAsync() => await WriterAsync(CancellationToken.None);

    /// <summary>
    /// Opens a connection and reads the schema table, which exists in every SQLite database
    /// whatever its tables. Only SQLite errors, including a failed open, become false; a
    /// cancellation still throws.
    /// </summary>
    public async Task<bool> IsHealthyAsync(CancellationToken cancellationToken)
    {
        try
        {
            await using var connection = OpenConnection();
            await using var command = connection.CreateCommand();
            command.CommandText = "SELECT count(*) FROM sqlite_master;";
            await command.ExecuteScalarAsync(cancellationToken);
            return true;
        }
        catch (SqliteException)
        {
            return false;
        }
    }

    /// <summary>
    /// Lets the database decide whether the address is taken, so no separate lookup can go stale
    /// before the insert. A duplicate email_norm inserts nothing and gives 0 rows, hence false; any
    /// other broken constraint throws.
    /// </summary>
    public async Task<bool> TryCreateAccountAsync(AccountRecord account, CancellationToken cancellationToken)
    {
        using var writing = await WriterAsync(cancellationToken);
        await using var connection = OpenConnection();
        await using var command = connection.CreateCommand();
        command.CommandText = """
            INSERT INTO accounts (user_id, email, email_norm, display_name, password_hash, profile_image, created_at)
            VALUES ($id, $email, $norm, $name, $hash, $image, $created)
            ON CONFLICT(email_norm) DO NOTHING;
            """;
        command.Parameters.AddWithValue("$id", account.UserId);
        command.Parameters.AddWithValue("$email", account.Email);
        command.Parameters.AddWithValue("$norm", account.NormalizedEmail);
        command.Parameters.AddWithValue("$name", account.DisplayName);
        command.Parameters.AddWithValue("$hash", account.PasswordHash);
        command.Parameters.AddWithValue("$image", account.ProfileImage);
        command.Parameters.AddWithValue("$created", account.CreatedAt.ToUnixTimeMilliseconds());
        return await command.ExecuteNonQueryAsync(cancellationToken) == 1;
    }

    /// <summary>
    /// Compares the address as given, so the caller must normalise it the same way as when the
    /// account was created. Returns null when no account matches.
    /// </summary>
    public async Task<AccountRecord?> FindAccountByEmailAsync(string normalizedEmail, CancellationToken cancellationToken)
    {
        await using var connection = OpenConnection();
        await using var command = connection.CreateCommand();
        command.CommandText = """
            SELECT user_id, email, email_norm, display_name, password_hash, profile_image, created_at
            FROM accounts WHERE email_norm = $norm;
            """;
        command.Parameters.AddWithValue("$norm", normalizedEmail);
        await using var reader = await command.ExecuteReaderAsync(cancellationToken);
        if (!await reader.ReadAsync(cancellationToken))
        {
            return null;
        }

        return StoreRows.Account(reader);
    }

    /// <summary>
    /// Changes the hash only. Login and reset tokens stay valid, unlike in TryResetPasswordAsync,
    /// and an unknown user id updates no row without an error.
    /// </summary>
    public async Task UpdatePasswordHashAsync(string userId, string passwordHash, CancellationToken cancellationToken)
    {
        using var writing = await WriterAsync(cancellationToken);
        await using var connection = OpenConnection();
        await using var command = connection.CreateCommand();
        command.CommandText = "UPDATE accounts SET password_hash = $hash WHERE user_id = $id;";
        command.Parameters.AddWithValue("$hash", passwordHash);
        command.Parameters.AddWithValue("$id", userId);
        await command.ExecuteNonQueryAsync(cancellationToken);
    }

    /// <summary>
    /// Replaces the account's reset token, leaving it with one at most. Purge and insert share a
    /// transaction, so a failed insert leaves the earlier token in place.
    /// </summary>
    public async Task SaveResetTokenAsync(string userId, byte[] tokenHash, DateTimeOffset expiresAt, CancellationToken cancellationToken)
    {
        using var writing = await WriterAsync(cancellationToken);
        await using var connection = OpenConnection();
        await using var transaction = connection.BeginTransaction(deferred: false);
        await using (var purge = connection.CreateCommand())
        {
            // The account's earlier token dies here, and so do long-expired ones of anybody.
            purge.Transaction = transaction;
            purge.CommandText = "DELETE FROM reset_tokens WHERE user_id = $id OR expires_at < $stale;";
            purge.Parameters.AddWithValue("$id", userId);
            // The cutoff is counted from the new token's expiry, not from the present. With a
            // lifetime of one hour it lies 23 hours in the past; a lifetime above one day would
            // put it in the future and delete other accounts' live tokens.
            purge.Parameters.AddWithValue("$stale", expiresAt.AddDays(-1).ToUnixTimeMilliseconds());
            await purge.ExecuteNonQueryAsync(cancellationToken);
        }

        await using (var insert = connection.CreateCommand())
        {
            insert.Transaction = transaction;
            insert.CommandText = "INSERT INTO reset_tokens (token_hash, user_id, expires_at) VALUES ($hash, $id, $expires);";
            insert.Parameters.AddWithValue("$hash", tokenHash);
            insert.Parameters.AddWithValue("$id", userId);
            insert.Parameters.AddWithValue("$expires", expiresAt.ToUnixTimeMilliseconds());
            await insert.ExecuteNonQueryAsync(cancellationToken);
        }

        await transaction.CommitAsync(cancellationToken);
    }

    /// <summary>
    /// Only looks, without using the token up. The comparison is strict, so a token is no longer
    /// valid at the very millisecond it expires.
    /// </summary>
    public async Task<bool> IsResetTokenValidAsync(byte[] tokenHash, DateTimeOffset now, CancellationToken cancellationToken)
    {
        await using var connection = OpenConnection();
        await using var command = connection.CreateCommand();
        command.CommandText = "SELECT count(*) FROM reset_tokens WHERE token_hash = $hash AND expires_at > $now;";
        command.Parameters.AddWithValue("$hash", tokenHash);
        command.Parameters.AddWithValue("$now", now.ToUnixTimeMilliseconds());
        return Convert.ToInt64(await command.ExecuteScalarAsync(cancellationToken), System.Globalization.CultureInfo.InvariantCulture) > 0;
    }

    /// <summary>
    /// Uses up a reset token to set a new password. The token is looked up again inside the
    /// immediate transaction, so of two calls with the same token only the first finds it.
    /// </summary>
    public async Task<bool> TryResetPasswordAsync(byte[] tokenHash, DateTimeOffset now, string newPasswordHash, CancellationToken cancellationToken)
    {
        using var writing = await WriterAsync(cancellationToken);
        await using var connection = OpenConnection();
        await using var transaction = connection.BeginTransaction(deferred: false);
        string? userId;
        await using (var find = connection.CreateCommand())
        {
            find.Transaction = transaction;
            find.CommandText = "SELECT user_id FROM reset_tokens WHERE token_hash = $hash AND expires_at > $now;";
            find.Parameters.AddWithValue("$hash", tokenHash);
            find.Parameters.AddWithValue("$now", now.ToUnixTimeMilliseconds());
            userId = (string?)await find.ExecuteScalarAsync(cancellationToken);
        }

        // An unknown or expired token ends here; nothing has been written, and the transaction
        // rolls back on disposal.
        if (userId is null)
        {
            return false;
        }

        await using (var update = connection.CreateCommand())
        {
            update.Transaction = transaction;
            // All three statements commit together: the new hash, the removal of the account's
            // reset tokens, which makes the token single-use, and the removal of its login tokens,
            // which ends every remembered login.
            update.CommandText = """
                UPDATE accounts SET password_hash = $pw WHERE user_id = $id;
                DELETE FROM reset_tokens WHERE user_id = $id;
                DELETE FROM login_tokens WHERE user_id = $id;
                """;
            update.Parameters.AddWithValue("$pw", newPasswordHash);
            update.Parameters.AddWithValue("$id", userId);
            await update.ExecuteNonQueryAsync(cancellationToken);
        }

        await transaction.CommitAsync(cancellationToken);
        return true;
    }

    /// <summary>
    /// Adds a login token and trims the account to the newest LoginTokensKept.
    /// </summary>
    public async Task SaveLoginTokenAsync(string userId, byte[] tokenHash, DateTimeOffset createdAt, CancellationToken cancellationToken)
    {
        using var writing = await WriterAsync(cancellationToken);
        await using var connection = OpenConnection();
        await using var command = connection.CreateCommand();
        // The insert comes first so that the new token counts among those kept: with five stored,
        // the sixth goes in and the oldest goes out. For equal created_at values the higher rowid,
        // normally the later insert, wins.
        command.CommandText = """
            INSERT INTO login_tokens (token_hash, user_id, created_at) VALUES ($hash, $id, $created);
            DELETE FROM login_tokens WHERE user_id = $id AND token_hash NOT IN (
                SELECT token_hash FROM login_tokens WHERE user_id = $id ORDER BY created_at DESC, rowid DESC LIMIT $keep);
            """;
        command.Parameters.AddWithValue("$hash", tokenHash);
        command.Parameters.AddWithValue("$id", userId);
        command.Parameters.AddWithValue("$created", createdAt.ToUnixTimeMilliseconds());
        command.Parameters.AddWithValue("$keep", LoginTokensKept);
        await using var transaction = connection.BeginTransaction(deferred: false);
        // The provider refuses to run a command on a connection with an open transaction unless
        // the command carries that transaction.
        command.Transaction = transaction;
        await command.ExecuteNonQueryAsync(cancellationToken);
        await transaction.CommitAsync(cancellationToken);
    }

    /// <summary>
    /// Returns null when the device has no record. The stored secret hash comes back with the JSON
    /// and is not checked here, so comparing it is left to the caller.
    /// </summary>
    public async Task<DeviceRecord?> ReadRecordAsync(string deviceId, CancellationToken cancellationToken)
    {
        await using var connection = OpenConnection();
        await using var command = connection.CreateCommand();
        command.CommandText = "SELECT secret_hash, json, updated_at FROM records WHERE device_id = $id;";
        command.Parameters.AddWithValue("$id", deviceId);
        await using var reader = await command.ExecuteReaderAsync(cancellationToken);
        if (!await reader.ReadAsync(cancellationToken))
        {
            return null;
        }

        return new DeviceRecord(
            deviceId,
            (byte[])reader.GetValue(0),
            reader.GetString(1),
            DateTimeOffset.FromUnixTimeMilliseconds(reader.GetInt64(2)));
    }

    /// <summary>
    /// The pattern copies the field into a local, so DisposeAsync setting it to null cannot come
    /// between the test and the call.
    /// </summary>
    public Task<RecordWriteOutcome> WriteRecordAsync(string deviceId, byte[] secretHash, string json, DateTimeOffset now, CancellationToken cancellationToken) =>
        _groupCommit is { } groupCommit
            ? groupCommit.WriteAsync(deviceId, secretHash, json, now, cancellationToken)
            : WriteOneRecordAsync(deviceId, secretHash, json, now, cancellationToken);

    /// <summary>One record write in a transaction of its own.</summary>
    private async Task<RecordWriteOutcome> WriteOneRecordAsync(string deviceId, byte[] secretHash, string json, DateTimeOffset now, CancellationToken cancellationToken)
    {
        using var writing = await WriterAsync(cancellationToken);
        await using var connection = OpenConnection();
        // Immediate: the secret check and the write must see the same row, with no writer in between.
        await using var transaction = connection.BeginTransaction(deferred: false);
        // Stays null when the device has no record yet; the write then goes ahead and binds the
        // device to the secret it came with.
        byte[]? bound;
        await using (var find = connection.CreateCommand())
        {
            find.Transaction = transaction;
            find.CommandText = "SELECT secret_hash FROM records WHERE device_id = $id;";
            find.Parameters.AddWithValue("$id", deviceId);
            bound = (byte[]?)await find.ExecuteScalarAsync(cancellationToken);
        }

        // Compares in a time that does not depend on where the bytes differ; hashes of unequal
        // length count as a mismatch. Returning here leaves the stored record untouched.
        if (bound is not null && !CryptographicOperations.FixedTimeEquals(bound, secretHash))
        {
            return RecordWriteOutcome.SecretMismatch;
        }

        await using (var write = connection.CreateCommand())
        {
            write.Transaction = transaction;
            // The update leaves secret_hash out on purpose of the binding: the first secret stays
            // for the life of the row. updated_at moves on every write, even when the JSON is
            // unchanged, and it breaks ties in the friend and leader lists.
            write.CommandText = """
                INSERT INTO records (device_id, secret_hash, json, updated_at) VALUES ($id, $secret, $json, $now)
                ON CONFLICT(device_id) DO UPDATE SET json = excluded.json, updated_at = excluded.updated_at;
                """;
            write.Parameters.AddWithValue("$id", deviceId);
            write.Parameters.AddWithValue("$secret", secretHash);
            write.Parameters.AddWithValue("$json", json);
            write.Parameters.AddWithValue("$now", now.ToUnixTimeMilliseconds());
            await write.ExecuteNonQueryAsync(cancellationToken);
        }

        await transaction.CommitAsync(cancellationToken);
        return RecordWriteOutcome.Written;
    }

    /// <summary>
    /// Waits for the gate and returns a turn the caller must dispose. The gate is not re-entrant: a
    /// method that holds a turn and asks for another waits on itself. A cancelled wait throws
    /// without having taken the gate.
    /// </summary>
    private async Task<WriterTurn> WriterAsync(CancellationToken cancellationToken)
    {
        await _writer.WaitAsync(cancellationToken);
        return new WriterTurn(_writer);
    }

    /// <summary>
    /// Gives an open connection that the caller must dispose, which returns it to the pool. It does
    /// not take the gate, so a writer must already hold its turn. Foreign keys, too, are a
    /// per-connection setting in SQLite and are enforced only where switched on.
    /// </summary>
    private SqliteConnection OpenConnection()
    {
        var connection = new SqliteConnection(_connectionString);
        connection.Open();
        using var command = connection.CreateCommand();
        // synchronous is per connection, so every connection taken from the pool sets it again.
        command.CommandText = "PRAGMA synchronous=FULL; PRAGMA foreign_keys=ON;";
        command.ExecuteNonQuery();
        return connection;
    }

    /// <summary>
    /// Gives the gate back when disposed. It keeps no note of having done so, so each turn must be
    /// disposed exactly once: a second Release would throw on a free gate, or let another writer in
    /// beside the one holding it.
    /// </summary>
    private readonly struct WriterTurn(SemaphoreSlim writer) : IDisposable
    {
        public void Dispose() => writer.Release();
    }
}
