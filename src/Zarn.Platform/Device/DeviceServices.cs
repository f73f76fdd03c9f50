using Zarn.Platform.Device.Local;
using Zarn.Platform.Prefs;

namespace Zarn.Platform.Device;

/// The device's services as the game sees them; hosts fill in their own. A service left out is a plain real one
/// (the system clock, a session-only identity and stores, no motor, no browser), never a test double.
public sealed class DeviceServices
{
    public IVibration Vibration { get; set; } = new NoVibration();

    public IDeviceIdentity Identity { get; set; } = new SessionDeviceIdentity();

    public IReachability Reachability { get; set; } = new AlwaysReachable();

    public IScreenSleep Screen { get; set; } = new ScreenSleepSetting();

    public ILocalClock Clock { get; set; } = new OffsetLocalClock(null);

    public ILinkOpener Links { get; set; } = new NoLinkOpener();

    public IKeyboardSettings Keyboard { get; set; } = new KeyboardSetting();

    public ICredentialStore Credentials { get; set; } = new MemoryCredentialStore();

    public IClipboard Clipboard { get; set; } = new MemoryClipboard();

    public IToast Toast { get; set; } = new LogToast();

    /// What belongs to the device rather than to an account (the day the gift was paid, matches already
    /// settled): kept beside the device identifier, so a sign-out, which empties the preferences, never reaches it.
    public IPreferenceStore Kept { get; set; } = new MemoryPreferenceStore();
}
