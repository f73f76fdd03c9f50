namespace Zarn.Server.Storage;

/// <summary>Everything the endpoints keep, behind one narrow interface so another database can take SQLite's place.</summary>
/// <remarks>
/// Every method is atomic on its own and durable once its task completes. Token and secret hashes are
/// SHA-256 digests of high-entropy values; the store never sees a password, token or secret in clear.
/// </remarks>
public interface IZarnStore
{
    /// <summary>True when the store answers a trivial query.</summary>
    Task<bool> IsHealthyAsync(CancellationToken cancellationToken);

    /// <summary>Adds the account; false when its normalised e-mail already has one.</summary>
    Task<bool> TryCreateAccountAsync(AccountRecord account, CancellationToken cancellationToken);

    /// <summary>The account of a normalised e-mail, or null.</summary>
    Task<AccountRecord?> FindAccountByEmailAsync(string normalizedEmail, CancellationToken cancellationToken);

    /// <summary>Replaces an account's password hash (used when its parameters are raised).</summary>
    Task UpdatePasswordHashAsync(string userId, string passwordHash, CancellationToken cancellationToken);

    /// <summary>Stores a reset token for the account, voiding any earlier one it had.</summary>
    Task SaveResetTokenAsync(string userId, byte[] tokenHash, DateTimeOffset expiresAt, CancellationToken cancellationToken);

    /// <summary>True when the token exists and has not expired at <paramref name="now"/>.</summary>
    Task<bool> IsResetTokenValidAsync(byte[] tokenHash, DateTimeOffset now, CancellationToken cancellationToken);

    /// <summary>
    /// Consumes a valid token and sets the new password hash in one transaction, revoking every login token of
    /// the account; false (and nothing changed) when the token is unknown, used or expired.
    /// </summary>
    Task<bool> TryResetPasswordAsync(byte[] tokenHash, DateTimeOffset now, string newPasswordHash, CancellationToken cancellationToken);

    /// <summary>Records a login token of the account web API, keeping only the newest few per account.</summary>
    Task SaveLoginTokenAsync(string userId, byte[] tokenHash, DateTimeOffset createdAt, CancellationToken cancellationToken);

    /// <summary>The record of a device, or null when it has none.</summary>
    Task<DeviceRecord?> ReadRecordAsync(string deviceId, CancellationToken cancellationToken);

    /// <summary>
    /// Replaces a device's record. A device without a record binds <paramref name="secretHash"/> to it;
    /// one with a record must present the same hash (compared in constant time), else nothing changes.
    /// </summary>
    Task<RecordWriteOutcome> WriteRecordAsync(string deviceId, byte[] secretHash, string json, DateTimeOffset now, CancellationToken cancellationToken);

    /// <summary>Deletes one login token (a sign-out); false when no such token is kept, used up or revoked by a reset.</summary>
    Task<bool> RevokeLoginTokenAsync(byte[] tokenHash, CancellationToken cancellationToken);

    /// <summary>
    /// An account signed in on a device: a record whose secret matches is linked to the account; one whose
    /// secret does not match but that is linked to this account is bound to the new secret (a device that lost
    /// its credential file); anything else is left alone. One transaction, secrets compared in constant time.
    /// </summary>
    Task<RecordClaim> ClaimRecordAsync(string deviceId, byte[] secretHash, string userId, DateTimeOffset now, CancellationToken cancellationToken);

    /// <summary>
    /// The records with the most coins, most first; equal coins in the order they were last written, then by
    /// device id, so the order is the same on every read.
    /// </summary>
    Task<IReadOnlyList<LeaderRow>> ReadLeadersAsync(int count, CancellationToken cancellationToken);

    /// <summary>One more than the number of records with more coins than this device's, or null when it has none.</summary>
    Task<int?> RankOfAsync(string deviceId, CancellationToken cancellationToken);
}
