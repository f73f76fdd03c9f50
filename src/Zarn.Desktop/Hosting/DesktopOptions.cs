namespace Zarn.Desktop.Hosting;

/// What the command line asked for; every option has a sound default.
public sealed class DesktopOptions
{
    /// Folder of the preferences, the device identifier, the credentials and the log.
    public string DataDir { get; init; } = DefaultDataDir();

    /// Seed of the game's random source; null = a fresh one each run.
    public int? Seed { get; init; }

    /// The local time the game starts at (it runs on from there); null = the system clock.
    public DateTime? Clock { get; init; }

    /// Run this many frames, then exit 0; null = until the window is closed.
    public int? Frames { get; init; }

    /// With Frames: where to save the last drawn frame as PNG.
    public string? Screenshot { get; init; }

    /// Address of the game's server; null = the one started inside the program.
    public string? Server { get; init; }

    /// Every address given for the server, Server first; the others are nodes of the same service.
    public IReadOnlyList<string> Servers { get; init; } = [];

    /// Paint every catalogue picture onto one PNG sheet and exit (for looking at the art).
    public string? ArtSheet { get; init; }

    /// The player's data folder: $XDG_DATA_HOME/zarn, or ~/.local/share/zarn.
    public static string DefaultDataDir()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg))
        {
            return Path.Combine(xdg, "zarn");
        }
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(home, ".local", "share", "zarn");
    }
}
