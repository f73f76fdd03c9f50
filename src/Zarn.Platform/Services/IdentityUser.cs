namespace Zarn.Platform.Services;

/// A signed-in account as the identity service reports it. <paramref name="DeviceRebound"/>: this device had lost
/// the secret of its record, and signing in with the record's account gave it back.
public sealed record IdentityUser(string UserId, string Email, string DisplayName, bool DeviceRebound = false);
