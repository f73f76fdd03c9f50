using Raylib_cs;
using Zarn.Platform.Device;

namespace Zarn.Desktop.Device;

/// The system clipboard through the window (empty text when there is none).
public sealed class RaylibClipboard : IClipboard
{
    public string GetText() => Raylib.GetClipboardText_() ?? "";

    public void SetText(string text) => Raylib.SetClipboardText(text ?? "");
}
