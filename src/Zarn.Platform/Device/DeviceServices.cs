using Zarn.Platform.Device.Fakes;
using Zarn.Platform.Prefs;

namespace Zarn.Platform.Device;

/// The device's services as the game sees them; hosts fill in real ones, tests fakes.
public sealed class DeviceServices
{
    public IVibration Vibration { get; set; } = new RecordingVibration();

    public IDeviceIdentity Identity { get; set; } = new FixedDeviceIdentity("test-device");

    public IReachability Reachability { get; set; } = new FakeReachability();

    public IScreenSleep Screen { get; set; } = new FakeScreenSleep();

    public ILocalClock Clock { get; set; } = new FakeLocalClock(new DateTime(2026, 1, 1, 12, 0, 0));

    public ILinkOpener Links { get; set; } = new RecordingLinkOpener();

    public IKeyboardSettings Keyboard { get; set; } = new FakeKeyboardSettings();

    public ICredentialStore Credentials { get; set; } = new MemoryCredentialStore();

    public IClipboard Clipboard { get; set; } = new MemoryClipboard();

    public IToast Toast { get; set; } = new RecordingToast();

    /// What belongs to the device rather than to an account (the day the gift was paid, matches already
    /// settled): kept beside the device identifier, so a sign-out, which empties the preferences, never reaches it.
    public IPreferenceStore Kept { get; set; } = new MemoryPreferenceStore();

    /// A full set of fakes: fixed identity and clock, always reachable.
    public static DeviceServices Fakes() => new();
}
