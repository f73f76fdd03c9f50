using System.Diagnostics;

namespace Zarn.Testing;

/// An X display for window tests: the one in DISPLAY if set, otherwise a private Xvfb of 1280 x 720 that picks a
/// free display number itself (-displayfd) and is stopped on dispose. Null when neither can be had, or when one
/// of the tools the test asks for is missing, with the reason.
public sealed class VirtualDisplay : IDisposable
{
    private readonly Process? _xvfb;

    private VirtualDisplay(string name, Process? xvfb)
    {
        Name = name;
        _xvfb = xvfb;
    }

    public string Name { get; }

    /// tools: programs the test drives the display with (xdotool, ImageMagick's import), with the packages that
    /// bring them.
    public static VirtualDisplay? Open(out string reason, params (string Tool, string Package)[] tools)
    {
        reason = "";
        foreach (var (tool, package) in tools)
        {
            if (FindOnPath(tool) == null)
            {
                reason = $"{tool} is not installed (apt-get install {package})";
                return null;
            }
        }
        var existing = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(existing))
        {
            return new VirtualDisplay(existing, null);
        }
        return StartXvfb(out reason);
    }

    /// A private Xvfb of its own even when DISPLAY is set: for a test that needs two screens side by side (two
    /// game windows that must not cover each other).
    public static VirtualDisplay? OpenOwn(out string reason, params (string Tool, string Package)[] tools)
    {
        reason = "";
        foreach (var (tool, package) in tools)
        {
            if (FindOnPath(tool) == null)
            {
                reason = $"{tool} is not installed (apt-get install {package})";
                return null;
            }
        }
        return StartXvfb(out reason);
    }

    private static VirtualDisplay? StartXvfb(out string reason)
    {
        reason = "";
        var xvfb = FindOnPath("Xvfb");
        if (xvfb == null)
        {
            reason = "no DISPLAY is set and Xvfb is not installed (apt-get install xvfb)";
            return null;
        }
        var psi = new ProcessStartInfo(xvfb) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "1280x720x24", "-nolisten", "tcp" })
        {
            psi.ArgumentList.Add(a);
        }
        var p = Process.Start(psi)!;
        p.ErrorDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        // Xvfb writes the display number it took once it accepts clients.
        var line = p.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromSeconds(20)) || string.IsNullOrWhiteSpace(line.Result))
        {
            reason = "Xvfb did not start";
            Stop(p);
            return null;
        }
        return new VirtualDisplay(":" + line.Result.Trim(), p);
    }

    public void Dispose()
    {
        if (_xvfb != null)
        {
            Stop(_xvfb);
        }
    }

    private static void Stop(Process p)
    {
        try
        {
            if (!p.HasExited)
            {
                p.Kill();
                p.WaitForExit(5000);
            }
        }
        catch (InvalidOperationException)
        {
            // Already gone.
        }
        p.Dispose();
    }

    private static string? FindOnPath(string name) => ChildProcesses.FindOnPath(name);
}
