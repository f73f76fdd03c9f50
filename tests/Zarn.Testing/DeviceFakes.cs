using Zarn.Platform.Device.Local;

// Kept under the namespace the tests have always imported them by; the assembly is the tests' own.
namespace Zarn.Platform.Device.Fakes;

/// The device doubles of the tests: a fixed identity and a clock the test sets and moves, reachability it switches,
/// and services that record what the game asked of them.
public static class DeviceFakes
{
    extension(DeviceServices)
    {
        /// A full set of doubles: fixed identity and clock (2026-01-01 12:00), reachable until switched off.
        public static DeviceServices Fakes() => new()
        {
            Vibration = new RecordingVibration(),
            Identity = new FixedDeviceIdentity("test-device"),
            Reachability = new FakeReachability(),
            Screen = new FakeScreenSleep(),
            Clock = new FakeLocalClock(new DateTime(2026, 1, 1, 12, 0, 0)),
            Links = new RecordingLinkOpener(),
            Keyboard = new FakeKeyboardSettings(),
            Credentials = new MemoryCredentialStore(),
            Clipboard = new MemoryClipboard(),
            Toast = new RecordingToast(),
        };
    }
}

/// Counts vibrations.
public sealed class RecordingVibration : IVibration
{
    public int Count { get; private set; }

    public void Vibrate() => Count++;
}

/// A device identifier fixed by the test.
public sealed class FixedDeviceIdentity(string id) : IDeviceIdentity
{
    public string DeviceId { get; set; } = id;
}

/// Reachability a test switches on and off.
public sealed class FakeReachability : IReachability
{
    public NetworkReachability Reachability { get; set; } = NetworkReachability.ReachableViaLocalArea;

    public bool Online
    {
        get => Reachability != NetworkReachability.NotReachable;
        set => Reachability = value ? NetworkReachability.ReachableViaLocalArea : NetworkReachability.NotReachable;
    }
}

public sealed class FakeScreenSleep : IScreenSleep
{
    public int SleepTimeout { get; set; }
}

/// A local clock the test sets and moves.
public sealed class FakeLocalClock(DateTime now) : ILocalClock
{
    public DateTime Now { get; set; } = now;

    public void Advance(TimeSpan by) => Now += by;
}

/// Remembers which links were opened and applies the same http/https rule as the real opener.
public sealed class RecordingLinkOpener : ILinkOpener
{
    public List<string> Opened { get; } = new();

    public bool Open(string url)
    {
        if (!LinkRules.IsWebLink(url))
        {
            return false;
        }
        Opened.Add(url);
        return true;
    }
}

public sealed class FakeKeyboardSettings : IKeyboardSettings
{
    public bool HideInputLine { get; set; }
}

/// Remembers the toasts shown.
public sealed class RecordingToast : IToast
{
    public List<string> Shown { get; } = new();

    public void Show(string message, float seconds = 2f) => Shown.Add(message);
}
