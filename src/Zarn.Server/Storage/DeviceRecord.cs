namespace Zarn.Server.Storage;

/// <summary>A device's player record with the hash of the secret it was bound to on first write.</summary>
public sealed record DeviceRecord(string DeviceId, byte[] SecretHash, string Json, DateTimeOffset UpdatedAt);
