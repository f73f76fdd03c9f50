/*
 * Signs a login token out and ties a device's record to the account that signed in on it. The
 * sign-out is a single DELETE, while the claim reads the record under a row lock, lets the rule
 * shared with the SQLite store decide, and writes only for two outcomes. Both share the data
 * source held by the rest of the class.
 */
using Npgsql;

namespace Zarn.Server.Storage;

/// <summary>Login-token sign-out and the account claim on a device's record, on PostgreSQL.</summary>
public sealed partial class PostgresZarnStore
{
    public async Task<bool> RevokeLoginTokenAsync(byte[] tokenHash, CancellationToken cancellationToken)
    {
        await using var command = _source.CreateCommand("DELETE FROM login_tokens WHERE token_hash = @hash;");
        command.Parameters.AddWithValue("hash", tokenHash);
        // The hash is the primary key, so at most one row goes; a repeated sign-out finds none and
        // returns false.
        return await command.ExecuteNonQueryAsync(cancellationToken) == 1;
    }

    public async Task<RecordClaim> ClaimRecordAsync(string deviceId, byte[] secretHash, string userId, DateTimeOffset now, CancellationToken cancellationToken)
    {
        await using var connection = await _source.OpenConnectionAsync(cancellationToken);
        await using var transaction = await connection.BeginTransactionAsync(cancellationToken);
        byte[] bound;
        string? owner;
        // FOR UPDATE: a write of another node cannot slip between the check and the change.
        await using (var find = new NpgsqlCommand("SELECT secret_hash, owner_user_id FROM records WHERE device_id = @id FOR UPDATE;", connection, transaction))
        {
            find.Parameters.AddWithValue("id", deviceId);
            await using var reader = await find.ExecuteReaderAsync(cancellationToken);
            if (!await reader.ReadAsync(cancellationToken))
            {
                // Leaving without a commit rolls back, which here only ends the transaction.
                return RecordClaim.NoRecord;
            }

            bound = (byte[])reader.GetValue(0);
            owner = reader.IsDBNull(1) ? null : reader.GetString(1);
        }

        // The reader is closed by now, as the connection must be free of it before the update can
        // run.
        var claim = SqliteZarnStore.ClaimOf(bound, owner, secretHash, userId);
        if (claim is RecordClaim.Linked or RecordClaim.Rebound)
        {
            // One statement serves both outcomes: Linked changes the owner, Rebound the secret.
            // Moving updated_at also places the device later among equal coins on the leaderboard.
            await using var update = new NpgsqlCommand("UPDATE records SET secret_hash = @secret, owner_user_id = @owner, updated_at = @now WHERE device_id = @id;", connection, transaction);
            update.Parameters.AddWithValue("secret", secretHash);
            update.Parameters.AddWithValue("owner", userId);
            update.Parameters.AddWithValue("now", now.ToUnixTimeMilliseconds());
            update.Parameters.AddWithValue("id", deviceId);
            await update.ExecuteNonQueryAsync(cancellationToken);
            await transaction.CommitAsync(cancellationToken);
        }

        return claim;
    }
}
