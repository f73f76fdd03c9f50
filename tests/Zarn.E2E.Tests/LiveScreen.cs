using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Color = Zarn.Platform.Mathx.Color;

namespace Zarn.E2E.Tests;

/// What the player sees and does on the X display: screenshots (each saved under a step name), pixels of the
/// latest one, and real pointer and keyboard events through xdotool. Canvas points are turned into screen
/// points by the window's place on the display (the window is 1280 x 720, so the canvas scale is 1).
public sealed class LiveScreen
{
    private readonly string _display;
    private byte[] _pixels = [];
    private int _width;
    private int _height;
    private int _shots;

    static LiveScreen()
    {
        // Reading each screenshot is not news.
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
    }

    public LiveScreen(string display, string folder)
    {
        _display = display;
        Folder = folder;
        Directory.CreateDirectory(folder);
    }

    public string Folder { get; }

    public Vector2 WindowOrigin { get; set; }

    /// Takes a screenshot into the folder under the step's name (numbered in order) and makes it the one looked at.
    public string Shot(string step)
    {
        var path = Path.Combine(Folder, $"{++_shots:00}-{step}.png");
        Load(Grab(path));
        return path;
    }

    /// A screenshot that is only looked at, not kept.
    public void Look() => Load(Grab(Path.Combine(Folder, ".look.png")));

    public (byte R, byte G, byte B) Pixel(Vector2 canvas)
    {
        var x = Math.Clamp((int)(canvas.X + WindowOrigin.X), 0, _width - 1);
        var y = Math.Clamp((int)(canvas.Y + WindowOrigin.Y), 0, _height - 1);
        var i = (y * _width + x) * 4;
        return (_pixels[i], _pixels[i + 1], _pixels[i + 2]);
    }

    /// Whether the latest screenshot shows this colour (opaque) at the point, within a tolerance per channel.
    public bool Shows(Vector2 canvas, Color colour, int tolerance = 40)
    {
        var (r, g, b) = Pixel(canvas);
        return Math.Abs(r - colour.R * 255f) <= tolerance && Math.Abs(g - colour.G * 255f) <= tolerance && Math.Abs(b - colour.B * 255f) <= tolerance;
    }

    /// The share of the latest screenshot's pixels inside a canvas rectangle that show this colour.
    public double Share(Vector2 min, Vector2 max, Color colour, int tolerance = 30)
    {
        var hits = 0;
        var total = 0;
        for (var y = (int)min.Y; y < (int)max.Y; y++)
        {
            for (var x = (int)min.X; x < (int)max.X; x++)
            {
                total++;
                hits += Shows(new Vector2(x, y), colour, tolerance) ? 1 : 0;
            }
        }
        return hits / (double)Math.Max(total, 1);
    }

    public string Describe(Vector2 canvas)
    {
        var (r, g, b) = Pixel(canvas);
        return $"({r}, {g}, {b}) at ({canvas.X:0}, {canvas.Y:0})";
    }

    /// Shares of pixels that differ clearly between two saved screenshots, inside a canvas rectangle.
    public static double Difference(string first, string second, Vector2 min, Vector2 max)
    {
        var (a, w, _) = Read(first);
        var (b, w2, _) = Read(second);
        Assert.Equal(w, w2);
        var changed = 0;
        var total = 0;
        for (var y = (int)min.Y; y < (int)max.Y; y++)
        {
            for (var x = (int)min.X; x < (int)max.X; x++)
            {
                var i = (y * w + x) * 4;
                total++;
                if (Math.Abs(a[i] - b[i]) + Math.Abs(a[i + 1] - b[i + 1]) + Math.Abs(a[i + 2] - b[i + 2]) > 60)
                {
                    changed++;
                }
            }
        }
        return changed / (double)Math.Max(total, 1);
    }

    /// How differently two saved screenshots draw a label's letters inside a canvas rectangle: of the pixels that
    /// show the ink in either picture, the share that show it in only one. What moves behind the label (clouds
    /// drifting under a see-through pill) does not count; another number or name does.
    public static double InkDifference(string first, string second, Vector2 min, Vector2 max, Color ink, int tolerance = 40)
    {
        var (a, w, _) = Read(first);
        var (b, w2, _) = Read(second);
        Assert.Equal(w, w2);
        var inked = 0;
        var differ = 0;
        for (var y = (int)min.Y; y < (int)max.Y; y++)
        {
            for (var x = (int)min.X; x < (int)max.X; x++)
            {
                var i = (y * w + x) * 4;
                var inA = IsInk(a, i, ink, tolerance);
                var inB = IsInk(b, i, ink, tolerance);
                inked += inA || inB ? 1 : 0;
                differ += inA != inB ? 1 : 0;
            }
        }
        return differ / (double)Math.Max(inked, 1);
    }

    private static bool IsInk(byte[] p, int i, Color ink, int tolerance) =>
        Math.Abs(p[i] - ink.R * 255f) <= tolerance && Math.Abs(p[i + 1] - ink.G * 255f) <= tolerance && Math.Abs(p[i + 2] - ink.B * 255f) <= tolerance;

    public void Click(Vector2 canvas)
    {
        var p = canvas + WindowOrigin;
        Xdo("mousemove", $"{p.X:0}", $"{p.Y:0}");
        Thread.Sleep(120);
        // Held for several frames: the game reads the button once per frame, and on a busy machine a frame can take
        // longer than a quick press, which the window then never sees.
        Xdo("mousedown", "1");
        Thread.Sleep(250);
        Xdo("mouseup", "1");
        Thread.Sleep(120);
    }

    /// Press, move in steps a frame or more apart, release: a drag the game sees frame by frame.
    public void Drag(Vector2 from, Vector2 delta, int steps = 4)
    {
        var p = from + WindowOrigin;
        Xdo("mousemove", $"{p.X:0}", $"{p.Y:0}");
        Thread.Sleep(40);
        Xdo("mousedown", "1");
        for (var i = 1; i <= steps; i++)
        {
            Thread.Sleep(45);
            var q = p + delta * (i / (float)steps);
            Xdo("mousemove", $"{q.X:0}", $"{q.Y:0}");
        }
        Thread.Sleep(45);
        Xdo("mouseup", "1");
        Thread.Sleep(40);
    }

    public void Type(string text)
    {
        Xdo("type", "--delay", "90", text);
        Thread.Sleep(100);
    }

    public string Xdo(params string[] args) => Run("xdotool", args);

    private string Grab(string path)
    {
        Run("import", "-display", _display, "-window", "root", path);
        return path;
    }

    private void Load(string path) => (_pixels, _width, _height) = Read(path);

    private static unsafe (byte[] Pixels, int Width, int Height) Read(string png)
    {
        var image = Raylib.LoadImage(png);
        try
        {
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            var bytes = new byte[image.Width * image.Height * 4];
            new ReadOnlySpan<byte>(image.Data, bytes.Length).CopyTo(bytes);
            return (bytes, image.Width, image.Height);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    private string Run(string tool, params string[] args)
    {
        var info = new ProcessStartInfo(tool) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args)
        {
            info.ArgumentList.Add(a);
        }
        info.Environment["DISPLAY"] = _display;
        using var p = Process.Start(info)!;
        var output = p.StandardOutput.ReadToEnd();
        var errors = p.StandardError.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0 && tool != "xdotool")
        {
            throw new InvalidOperationException($"{tool} {string.Join(' ', args)} failed: {errors}");
        }
        return output;
    }
}
