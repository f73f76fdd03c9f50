using System.Diagnostics;

namespace Zarn.E2E.Tests;

/// The X display the play test runs on: the one in DISPLAY if set, else a private Xvfb of 1280 x 720 that picks a
/// free display number itself. Null with the reason when none can be had, or when xdotool or ImageMagick's
/// import (for screenshots) is missing.
public sealed class XDisplay : IDisposable
{
    private readonly Process? _xvfb;

    private XDisplay(string name, Process? xvfb)
    {
        Name = name;
        _xvfb = xvfb;
    }

    public string Name { get; }

    public static XDisplay? Open(out string reason)
    {
        reason = "";
        foreach (var tool in new[] { "xdotool", "import" })
        {
            if (FindOnPath(tool) == null)
            {
                reason = $"{tool} is not installed (apt-get install xdotool imagemagick)";
                return null;
            }
        }
        var existing = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(existing))
        {
            return new XDisplay(existing, null);
        }
        var xvfb = FindOnPath("Xvfb");
        if (xvfb == null)
        {
            reason = "no DISPLAY is set and Xvfb is not installed (apt-get install xvfb)";
            return null;
        }
        var info = new ProcessStartInfo(xvfb) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "1280x720x24", "-nolisten", "tcp" })
        {
            info.ArgumentList.Add(a);
        }
        var p = Process.Start(info)!;
        p.ErrorDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        var line = p.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromSeconds(20)) || string.IsNullOrWhiteSpace(line.Result))
        {
            reason = "Xvfb did not start";
            p.Kill();
            p.Dispose();
            return null;
        }
        return new XDisplay(":" + line.Result.Trim(), p);
    }

    public static string? FindOnPath(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator)
            .Where(d => d.Length > 0).Select(d => Path.Combine(d, name)).FirstOrDefault(File.Exists);

    public void Dispose()
    {
        if (_xvfb is { HasExited: false })
        {
            _xvfb.Kill();
            _xvfb.WaitForExit(5000);
        }
        _xvfb?.Dispose();
    }
}
