namespace Zarn.Platform.Device;

/// Buzzes the device, where it can.
public interface IVibration
{
    void Vibrate();
}

/// A unique identifier of this installation, made once and kept beside (not inside) the preferences.
public interface IDeviceIdentity
{
    string DeviceId { get; }
}

/// Whether the game's services can be reached right now.
public interface IReachability
{
    NetworkReachability Reachability { get; }
}

public enum NetworkReachability
{
    NotReachable,
    ReachableViaLocalArea,
    ReachableViaCarrier,
}

/// The screen's sleep time-out in seconds; NeverSleep keeps it on.
public interface IScreenSleep
{
    const int NeverSleep = -1;

    int SleepTimeout { get; set; }
}

/// The player's local date and time.
public interface ILocalClock
{
    DateTime Now { get; }
}

/// Opens an http or https address in the player's browser; anything else is refused.
public interface ILinkOpener
{
    bool Open(string url);
}

/// The on-screen keyboard's input-line setting (meaningless on a desktop, kept for the game's calls).
public interface IKeyboardSettings
{
    bool HideInputLine { get; set; }
}

/// Secrets (login tokens) kept where only this user can read them; never logged.
public interface ICredentialStore
{
    string? Read(string key);

    void Write(string key, string value);

    void Delete(string key);
}

public interface IClipboard
{
    string GetText();

    void SetText(string text);
}

/// A short message shown over the game for a few seconds.
public interface IToast
{
    void Show(string message, float seconds = 2f);
}
