using Zarn.Platform.Device.Fakes;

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

    /// A full set of fakes: fixed identity and clock, always reachable.
    public static DeviceServices Fakes() => new();
}
