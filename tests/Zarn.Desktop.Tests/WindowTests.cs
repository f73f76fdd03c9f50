using System.Diagnostics;
using Raylib_cs;

namespace Zarn.Desktop.Tests;

/// The real program in a real window on a virtual display: it must run its frames, exit 0 and leave a
/// screenshot that shows something (not one flat colour).
[Trait("Category", "Window")]
public class WindowTests
{
    [SkippableFact]
    public void The_program_draws_a_frame_that_is_not_blank()
    {
        using var display = VirtualDisplay.Open(out var reason);
        Skip.If(display == null, "No display for the window test: " + reason);

        var dir = Directory.CreateTempSubdirectory("zarn-window-");
        try
        {
            var shot = Path.Combine(dir.FullName, "shot.png");
            var data = Path.Combine(dir.FullName, "data");
            var (rc, output, error) = RunProgram(display!.Name, "--frames", "120", "--screenshot", shot, "--data-dir", data, "--seed", "1");
            Assert.True(rc == 0, $"exit {rc}\n{output}\n{error}");
            Assert.True(File.Exists(shot), "no screenshot was written\n" + output);
            var (width, height, colours) = Inspect(shot);
            Assert.Equal((1280, 720), (width, height));
            Assert.True(colours > 16, $"the screenshot has only {colours} colours");
            Assert.Contains("First frame drawn", File.ReadAllText(Path.Combine(data, "zarn.log")));
            Assert.True(File.Exists(Path.Combine(data, "device-id")));
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    private static (int Code, string Out, string Err) RunProgram(string display, params string[] args)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "Zarn.Desktop.dll");
        // The same dotnet that runs the tests, when the CLI says which.
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } h && File.Exists(h) ? h : "dotnet";
        var psi = new ProcessStartInfo(host) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(dll);
        foreach (var a in args)
        {
            psi.ArgumentList.Add(a);
        }
        psi.Environment["DISPLAY"] = display;
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEndAsync();
        var error = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromSeconds(90)))
        {
            p.Kill(entireProcessTree: true);
            return (-1, output.Result, "timed out\n" + error.Result);
        }
        return (p.ExitCode, output.Result, error.Result);
    }

    private static unsafe (int Width, int Height, int Colours) Inspect(string png)
    {
        var image = Raylib.LoadImage(png);
        try
        {
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            var seen = new HashSet<uint>();
            var px = (uint*)image.Data;
            for (var i = 0; i < image.Width * image.Height; i++)
            {
                seen.Add(px[i]);
            }
            return (image.Width, image.Height, seen.Count);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
