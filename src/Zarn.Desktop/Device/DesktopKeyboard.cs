using Zarn.Platform.Device;

namespace Zarn.Desktop.Device;

/// The on-screen keyboard setting has no meaning with a real keyboard; kept so the game's calls work.
public sealed class DesktopKeyboard : IKeyboardSettings
{
    public bool HideInputLine { get; set; }
}
