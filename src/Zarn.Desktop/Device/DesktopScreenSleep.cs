using Zarn.Platform.Device;

namespace Zarn.Desktop.Device;

/// Keeps the game's screen-sleep setting; a desktop window does not put the screen to sleep.
public sealed class DesktopScreenSleep : IScreenSleep
{
    public int SleepTimeout { get; set; } = IScreenSleep.NeverSleep;
}
