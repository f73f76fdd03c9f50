namespace Zarn.Platform.Device.Fakes;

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

public sealed class MemoryCredentialStore : ICredentialStore
{
    private readonly Dictionary<string, string> _values = new();

    public string? Read(string key) => _values.TryGetValue(key, out var v) ? v : null;

    public void Write(string key, string value) => _values[key] = value;

    public void Delete(string key) => _values.Remove(key);
}

public sealed class MemoryClipboard : IClipboard
{
    public string Text { get; set; } = "";

    public string GetText() => Text;

    public void SetText(string text) => Text = text;
}

/// Remembers the toasts shown.
public sealed class RecordingToast : IToast
{
    public List<string> Shown { get; } = new();

    public void Show(string message, float seconds = 2f) => Shown.Add(message);
}
