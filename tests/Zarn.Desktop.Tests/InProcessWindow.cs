using System.Runtime.InteropServices;
using Raylib_cs;
using Zarn.Desktop.Hosting;

namespace Zarn.Desktop.Tests;

/// The window library's one window, opened inside the test process on a virtual display of its own with the
/// game's window settings; the test is skipped where no display or window can be had. Tests that use it belong
/// to WindowCollection, so they run one at a time.
internal sealed class InProcessWindow : IDisposable
{
    private readonly VirtualDisplay _display;

    private InProcessWindow(VirtualDisplay display) => _display = display;

    public static InProcessWindow Open(string title)
    {
        var display = VirtualDisplay.Open(out var reason);
        Skip.If(display == null, "No display for the window test: " + reason);
        if (setenv("DISPLAY", display!.Name, 1) != 0)
        {
            display.Dispose();
            Skip.If(true, "the display could not be named to the window library");
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(DesktopGame.WindowFlags);
        Raylib.InitWindow(1280, 720, title);
        if (!Raylib.IsWindowReady())
        {
            display.Dispose();
            Skip.If(true, "no window could be opened");
        }
        return new InProcessWindow(display);
    }

    public void Dispose()
    {
        Raylib.CloseWindow();
        _display.Dispose();
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int setenv(string name, string value, int overwrite);
}

/// Window tests that open the window inside the test process run one at a time.
[CollectionDefinition(Name)]
public sealed class WindowCollection
{
    public const string Name = "In-process window";
}
