using Zarn.Platform.Device.Local;
using Zarn.Platform.Prefs;
using Zarn.Platform.Services;

namespace Zarn.Game.Tests.Accounts;

/// One installation of the game: what survives between two starts on the same device.
public sealed class LiveDevice(string id)
{
    public string Id { get; } = id;

    public string Secret { get; } = HttpRealtimeDatabase.NewDeviceSecret();

    public MemoryPreferenceStore Preferences { get; } = new();

    public MemoryCredentialStore Credentials { get; } = new();

    /// The device's own store beside its identifier (the gift's day, settled matches).
    public MemoryPreferenceStore Kept { get; } = new();
}
