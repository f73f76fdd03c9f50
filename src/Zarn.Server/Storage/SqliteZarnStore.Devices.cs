/*
 * Signs a login out by deleting its token, and decides whether an account may take over a device's
 * record. Both writes wait for the store's writer turn before they open a connection. A claim
 * reads the record's secret hash and owner in a write transaction, lets ClaimOf judge them, and
 * updates the row only when the answer is Linked or Rebound.
 */
using System.Security.Cryptography;

namespace Zarn.Server.Storage;

/// <summary>Login-token sign-out and the account claim on a device's record, in the SQLite file.</summary>
public sealed partial class SqliteZarnStore
{
    /// <summary>
    /// The hash is the table's primary key, so at most one row goes; false means the token was
    /// unknown or already deleted.
    /// </summary>
    public async Task<bool> RevokeLoginTokenAsync(byte[] tokenHash, CancellationToken cancellationToken)
    {
        using var writing = await WriterAsync(cancellationToken);
        await using var connection = OpenConnection();
        await using var command = connection.CreateCommand();
        command.CommandText = "DELETE FROM login_tokens WHERE token_hash = $hash;";
        command.Parameters.AddWithValue("$hash", tokenHash);
        return await command.ExecuteNonQueryAsync(cancellationToken) == 1;
    }

    public async Task<RecordClaim> ClaimRecordAsync(string deviceId, byte[] secretHash, string userId, DateTimeOffset now, CancellationToken cancellationToken)
    {
        using var writing = await WriterAsync(cancellationToken);
        await using var connection = OpenConnection();
        // Immediate, so the hash and owner that ClaimOf judges cannot change before the update.
        await using var transaction = connection.BeginTransaction(deferred: false);
        byte[] bound;
        string? owner;
        await using (var find = connection.CreateCommand())
        {
            find.Transaction = transaction;
            find.CommandText = "SELECT secret_hash, owner_user_id FROM records WHERE device_id = $id;";
            find.Parameters.AddWithValue("$id", deviceId);
            await using var reader = await find.ExecuteReaderAsync(cancellationToken);
            if (!await reader.ReadAsync(cancellationToken))
            {
                return RecordClaim.NoRecord;
            }

            bound = (byte[])reader.GetValue(0);
            owner = reader.IsDBNull(1) ? null : reader.GetString(1);
        }

        var claim = ClaimOf(bound, owner, secretHash, userId);
        // A refused claim skips the update, and its transaction ends without a commit.
        if (claim is RecordClaim.Linked or RecordClaim.Rebound)
        {
            await using var update = connection.CreateCommand();
            update.Transaction = transaction;
            // One statement serves both cases: Linked writes back an equal hash and sets the
            // owner, while Rebound keeps the owner and replaces the hash.
            update.CommandText = "UPDATE records SET secret_hash = $secret, owner_user_id = $owner, updated_at = $now WHERE device_id = $id;";
            update.Parameters.AddWithValue("$secret", secretHash);
            update.Parameters.AddWithValue("$owner", userId);
            update.Parameters.AddWithValue("$now", now.ToUnixTimeMilliseconds());
            update.Parameters.AddWithValue("$id", deviceId);
            await update.ExecuteNonQueryAsync(cancellationToken);
            await transaction.CommitAsync(cancellationToken);
        }

        return claim;
    }

    /// <summary>The rule both stores follow: the secret links, the owner re-binds, anyone else is refused.</summary>
    internal static RecordClaim ClaimOf(byte[] bound, string? owner, byte[] presented, string userId)
    {
        // The comparison's time does not depend on where the bytes differ; arrays of different
        // length are simply unequal.
        if (CryptographicOperations.FixedTimeEquals(bound, presented))
        {
            return RecordClaim.Linked;
        }

        // A record without an owner has null here, which equals no user id, so only its secret can
        // claim it.
        return owner == userId ? RecordClaim.Rebound : RecordClaim.Refused;
    }
}
