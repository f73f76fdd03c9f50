using Zarn.Platform.Logging;

namespace Zarn.Platform.Device.Local;

// What an engine gets where its host names no service of its own: real, plain services of a machine that offers
// nothing more (no motor, no power settings, no browser), kept for the run only. Tests pass their doubles.

/// A machine without a vibration motor.
public sealed class NoVibration : IVibration
{
    public void Vibrate()
    {
    }
}

/// A device identifier made for this run only; hosts with a data folder keep theirs in a file.
public sealed class SessionDeviceIdentity : IDeviceIdentity
{
    public string DeviceId { get; } = Guid.NewGuid().ToString("N");
}

/// The screen-sleep request, remembered where the machine offers no setting for it.
public sealed class ScreenSleepSetting : IScreenSleep
{
    public int SleepTimeout { get; set; }
}

/// A host that has no browser to hand a link to: every link is refused, so the game says it could not open it.
public sealed class NoLinkOpener : ILinkOpener
{
    public bool Open(string url) => false;
}

/// The on-screen keyboard's input-line preference, remembered.
public sealed class KeyboardSetting : IKeyboardSettings
{
    public bool HideInputLine { get; set; }
}

/// Credentials kept in memory for this run only.
public sealed class MemoryCredentialStore : ICredentialStore
{
    private readonly Dictionary<string, string> _values = new();

    public string? Read(string key) => _values.TryGetValue(key, out var v) ? v : null;

    public void Write(string key, string value) => _values[key] = value;

    public void Delete(string key) => _values.Remove(key);
}

/// A clipboard of this program alone.
public sealed class MemoryClipboard : IClipboard
{
    public string Text { get; set; } = "";

    public string GetText() => Text;

    public void SetText(string text) => Text = text;
}

/// Until the scene brings its own toast bar, a message goes to the log (or nowhere without one).
public sealed class LogToast(ILog? log = null) : IToast
{
    public void Show(string message, float seconds = 2f) => log?.Info("toast: " + message);
}
