namespace Zarn.Server.Storage;

/// <summary>One e-mail account as the store keeps it; the password only as its hash string.</summary>
public sealed record AccountRecord(
    string UserId,
    string Email,
    string NormalizedEmail,
    string DisplayName,
    string PasswordHash,
    string ProfileImage,
    DateTimeOffset CreatedAt);
