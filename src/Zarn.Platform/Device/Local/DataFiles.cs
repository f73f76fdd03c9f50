namespace Zarn.Platform.Device.Local;

/// The files a game keeps in its data folder; the window and the headless simulation use the same names.
public static class DataFiles
{
    public const string DeviceId = "device-id";
    public const string Credentials = "credentials.json";
    public const string Preferences = "preferences.json";
    public const string Log = "zarn.log";
    public const string Kept = "device-kept.json";
}
