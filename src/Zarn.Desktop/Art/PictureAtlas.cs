using System.Collections.Concurrent;
using System.Diagnostics;
using Raylib_cs;
using Zarn.Platform.Logging;
using Zarn.Platform.Widgets;
using Image = Raylib_cs.Image;

namespace Zarn.Desktop.Art;

/// Textures of painted pictures. Each recipe (at a size) is painted once: what the first frame shows is painted
/// up front on all cores; anything else is painted on a background thread and uploaded on the main thread
/// within a small budget per frame, so a picture may appear a frame or two after it is first asked for.
/// One texture per picture rather than one shared sheet: it keeps mipmaps clean and lets a picture repeat.
public sealed class PictureAtlas : IDisposable
{
    private readonly PainterRegistry _painters;
    private readonly ILog _log;
    private readonly Dictionary<Picture, PictureTexture> _byPicture = new();
    private readonly Dictionary<(string, int, int), PictureTexture> _byRecipe = new();
    private readonly BlockingCollection<PictureTexture> _toPaint = new();
    private readonly ConcurrentQueue<PictureTexture> _painted = new();
    private readonly Thread _worker;

    public PictureAtlas(PainterRegistry painters, ILog log)
    {
        _painters = painters;
        _log = log;
        _worker = new Thread(PaintLoop) { IsBackground = true, Name = "picture painter", Priority = ThreadPriority.BelowNormal };
        _worker.Start();
    }

    public int TextureCount { get; private set; }

    /// Bytes of pixels handed to the GPU for all textures (their smaller levels included); the driver keeps its
    /// own copy of each.
    public long TextureBytes { get; private set; }

    /// Of those, the bytes of the smaller levels.
    public long MipBytes { get; private set; }

    /// The texture of a picture, or null while it is still being painted (it is queued on the first ask).
    public PictureTexture? Get(Picture picture)
    {
        if (!_byPicture.TryGetValue(picture, out var entry))
        {
            entry = Entry(picture.Recipe, picture.Width, picture.Height);
            _byPicture[picture] = entry;
        }
        return entry.Ready ? entry : null;
    }

    /// Paints these pictures now, in parallel, and uploads them: for what the first frame shows.
    public void PaintNow(IReadOnlyCollection<Picture> pictures)
    {
        var todo = new List<PictureTexture>();
        foreach (var p in pictures)
        {
            if (!_byPicture.TryGetValue(p, out var e))
            {
                e = Entry(p.Recipe, p.Width, p.Height, queue: false);
                _byPicture[p] = e;
                if (!e.Queued)
                {
                    e.Queued = true;
                    todo.Add(e);
                }
            }
        }
        Parallel.ForEach(todo, e => e.Painted = PaintWithLevels(e));
        foreach (var e in todo)
        {
            Upload(e);
        }
    }

    /// Queues recipes for background painting so they are ready before they are needed.
    public void WarmUp(IEnumerable<(string Recipe, int Width, int Height)> recipes)
    {
        foreach (var (recipe, w, h) in recipes)
        {
            Entry(recipe, w, h);
        }
    }

    /// Uploads painted pictures until the budget (milliseconds) is spent.
    public void UploadPainted(double budgetMs)
    {
        if (_painted.IsEmpty)
        {
            return;
        }
        var start = Stopwatch.GetTimestamp();
        while (_painted.TryDequeue(out var e))
        {
            Upload(e);
            if (Stopwatch.GetElapsedTime(start).TotalMilliseconds > budgetMs)
            {
                break;
            }
        }
    }

    /// Makes a picture's texture repeat (for scrolling raw images); set once, on first use.
    public static void UseRepeat(PictureTexture t)
    {
        if (!t.Repeats)
        {
            t.Repeats = true;
            Raylib.SetTextureWrap(t.Texture, TextureWrap.Repeat);
        }
    }

    public void Dispose()
    {
        _toPaint.CompleteAdding();
        foreach (var e in _byRecipe.Values)
        {
            if (e.Ready)
            {
                Raylib.UnloadTexture(e.Texture);
            }
        }
    }

    private PictureTexture Entry(string recipe, int w, int h, bool queue = true)
    {
        var key = (recipe, w, h);
        if (!_byRecipe.TryGetValue(key, out var e))
        {
            e = new PictureTexture(recipe, w, h);
            _byRecipe[key] = e;
        }
        if (queue && !e.Queued)
        {
            e.Queued = true;
            _toPaint.Add(e);
        }
        return e;
    }

    private void PaintLoop()
    {
        try
        {
            foreach (var e in _toPaint.GetConsumingEnumerable())
            {
                e.Painted = PaintWithLevels(e);
                _painted.Enqueue(e);
            }
        }
        catch (ObjectDisposedException)
        {
            // Shutting down.
        }
    }

    private PaintedPicture PaintWithLevels(PictureTexture e)
    {
        var p = _painters.Paint(e.Recipe, e.Width, e.Height);
        p.Chain = Rendering.MipChain.Build(p.Pixels, p.PixelWidth, p.PixelHeight);
        p.Opaque = !p.Placeholder && AllOpaque(p.Pixels);
        p.Content = Rendering.ContentBounds.Patches(p.Pixels, p.PixelWidth, p.PixelHeight, p.NineSlice, p.Scale);
        p.OpaqueInset = p.Placeholder || p.NineSlice > 0f ? -1 : Rendering.ContentBounds.OpaqueInset(p.Pixels, p.PixelWidth, p.PixelHeight);
        return p;
    }

    private static bool AllOpaque(byte[] rgba)
    {
        for (var i = 3; i < rgba.Length; i += 4)
        {
            if (rgba[i] != 255)
            {
                return false;
            }
        }
        return true;
    }

    private unsafe void Upload(PictureTexture e)
    {
        var p = e.Painted;
        if (p == null || e.Ready)
        {
            return;
        }
        var (pixels, levels) = p.Chain ?? (p.Pixels, 1);
        fixed (byte* data = pixels)
        {
            var image = new Image { Data = data, Width = p.PixelWidth, Height = p.PixelHeight, Mipmaps = levels, Format = PixelFormat.UncompressedR8G8B8A8 };
            var tex = Raylib.LoadTextureFromImage(image);
            if (tex.Id == 0)
            {
                _log.Warning($"Could not upload the picture '{e.Recipe}'.");
                e.Painted = null;
                return;
            }
            Raylib.SetTextureFilter(tex, levels > 1 ? TextureFilter.Trilinear : TextureFilter.Bilinear);
            Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
            e.Texture = tex;
        }
        e.SliceUnits = p.NineSlice;
        e.Opaque = p.Opaque;
        e.PixelsPerUnit = p.Scale;
        e.Content = p.Content;
        e.OpaqueInset = p.OpaqueInset;
        e.Painted = null;
        e.Ready = true;
        TextureCount++;
        TextureBytes += pixels.Length;
        MipBytes += pixels.Length - (long)p.PixelWidth * p.PixelHeight * 4;
    }
}
