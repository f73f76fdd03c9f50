namespace Zarn.Platform.Services;

/// A signed-in account as the identity service reports it.
public sealed record IdentityUser(string UserId, string Email, string DisplayName);
