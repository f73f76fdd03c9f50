using Zarn.Platform.Device;
using Zarn.Platform.Device.Local;
using Zarn.Platform.Logging;
using Zarn.Platform.Prefs;

namespace Zarn.Desktop.Device;

/// Builds the device services of the desktop from the data folder and the command line.
public static class DesktopDevice
{
    public const string DeviceIdFile = DataFiles.DeviceId;
    public const string CredentialsFile = DataFiles.Credentials;
    public const string PreferencesFile = DataFiles.Preferences;
    public const string LogFile = DataFiles.Log;
    public const string KeptFile = DataFiles.Kept;

    public static DeviceServices Create(string dataDir, DateTime? clockStart, ILog log, LoggedVibration vibration, IClipboard clipboard) => new()
    {
        Kept = new FilePreferenceStore(Path.Combine(dataDir, KeptFile), log),
        Vibration = vibration,
        Identity = new FileDeviceIdentity(Path.Combine(dataDir, DeviceIdFile)),
        Reachability = new AlwaysReachable(),
        Screen = new DesktopScreenSleep(),
        Clock = new OffsetLocalClock(clockStart),
        Links = new ProcessLinkOpener(log),
        Keyboard = new DesktopKeyboard(),
        Credentials = new FileCredentialStore(Path.Combine(dataDir, CredentialsFile)),
        Clipboard = clipboard,
        // The scene brings its own toast; until it does, messages go to the log.
        Toast = new LogToast(log),
    };
}
