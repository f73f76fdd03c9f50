using System.Collections.Concurrent;
using System.Diagnostics;
using Raylib_cs;
using Zarn.Platform.Logging;
using Zarn.Platform.Widgets;
using Image = Raylib_cs.Image;

namespace Zarn.Desktop.Art;

/// Textures of painted pictures, each painted at the size the renderer shows it: what the first frame shows is
/// painted up front on all cores; anything else is painted on a background thread and uploaded on the main
/// thread within a small budget per frame, so a picture may appear a frame or two after it is first asked for.
/// A picture later drawn larger than it was painted is painted again at that size (the old texture is drawn
/// until the new one is up), and one drawn clearly smaller than painted gets smaller levels to filter between.
/// One texture per picture rather than one shared sheet: it keeps mipmaps clean and lets a picture repeat.
/// A picture not drawn for a while (a menu's while the table is up) is let go; asked for again, it is painted at
/// once, on the asking thread, as it was, so it is there in the frame that shows it again.
public sealed partial class PictureAtlas : IDisposable
{
    /// Drawn at less than this share of its painted size, a picture needs smaller levels to stay smooth.
    public const float ShrinkWithoutLevels = 0.8f;

    /// Painted sizes are rounded up to this many pixels along the picture's longer side, so a picture that grows
    /// in an animation is painted a few times, not every frame.
    public const int PixelStep = 4;

    /// The largest scale a picture is painted at, however large it is drawn: twice its natural size, as sharp
    /// as it ever was (a gradient stretched across a bar needs no more).
    public const float MaxScale = PainterRegistry.Quality;

    /// Upper bound of painted pixels for one picture shown at its size (a full-window backdrop on a large screen).
    public const int MaxShownPixels = 1 << 23;

    private readonly PainterRegistry _painters;
    private readonly ILog _log;
    private readonly Dictionary<Picture, PictureTexture> _byPicture = new();
    private readonly Dictionary<(string, int, int), PictureTexture> _byRecipe = new();
    private readonly BlockingCollection<PictureTexture> _toPaint = new();
    private readonly ConcurrentQueue<PictureTexture> _painted = new();
    private readonly Thread _worker;

    // Pixels handed to the GPU (and so let go) since the last collection the painter asked for: large arrays,
    // which only a full collection takes back.
    private const long CollectAfterBytes = 8L << 20;
    private static readonly TimeSpan QuietBeforeCollecting = TimeSpan.FromMilliseconds(500);
    private long _letGo;

    public PictureAtlas(PainterRegistry painters, ILog log)
    {
        _painters = painters;
        _log = log;
        _worker = new Thread(PaintLoop) { IsBackground = true, Name = "picture painter", Priority = ThreadPriority.BelowNormal };
        _worker.Start();
    }

    public int TextureCount { get; private set; }

    /// Screen pixels per canvas unit: the scale of a picture asked for before it is drawn (painted ahead).
    public float DefaultScale { get; set; } = 1f;

    /// Full collections run once painting went quiet, to take back the pixel arrays let go after their upload.
    public int Collections { get; private set; }

    /// Times a picture was painted again, larger or with smaller levels, after its first painting.
    public int Repaints { get; private set; }

    /// Counts the textures replaced by a new painting: what was drawn with the old one is out of date.
    public int Replaced { get; private set; }

    /// Bytes of pixels handed to the GPU for all textures (their smaller levels included); the driver keeps its
    /// own copy of each.
    public long TextureBytes { get; private set; }

    /// Of those, the bytes of the smaller levels.
    public long MipBytes { get; private set; }

    /// The largest textures on the GPU now, largest first: where the pixels are, for the bench.
    public IEnumerable<(string Recipe, int Width, int Height, long Bytes)> Largest(int count) =>
        _byRecipe.Values.Where(e => e.Ready).OrderByDescending(e => e.Bytes).Take(count)
            .Select(e => (e.Recipe, e.Texture.Width, e.Texture.Height, e.Bytes));

    /// The texture of a picture, or null while it is still being painted (it is queued on the first ask).
    public PictureTexture? Get(Picture picture)
    {
        var entry = EntryOf(picture);
        Use(entry);
        if (!entry.Queued && !entry.Ready)
        {
            Settle(entry);
        }
        return entry.Ready ? entry : null;
    }

    /// The entry of a picture asked for before (painted or not), without asking for it: for checks and tests.
    internal PictureTexture? Peek(Picture picture) => _byPicture.GetValueOrDefault(picture);

    /// The texture of a picture if it is painted already, without asking for it to be painted.
    public PictureTexture? Painted(Picture picture) => _byPicture.GetValueOrDefault(picture) is { Ready: true } e ? e : null;

    /// The texture of a picture about to be drawn this large: stretch is screen pixels per picture unit across
    /// and down, unit the screen pixels per canvas unit (what the corners of a nine-sliced picture keep). A
    /// picture drawn larger than painted, or much smaller without levels, is queued to be painted again.
    public PictureTexture? Get(Picture picture, float stretchX, float stretchY, float unit)
    {
        var e = EntryOf(picture);
        Use(e);
        var most = MathF.Max(stretchX, stretchY);
        var least = MathF.Min(stretchX, stretchY);
        // Less than a pixel across says nothing about the size it should be painted at.
        if (most * Math.Max(picture.Width, picture.Height) >= 1f
            && (most > e.MostStretch || least < e.LeastStretch || unit > e.MostUnit || unit < e.LeastUnit))
        {
            e.MostStretch = MathF.Max(e.MostStretch, most);
            e.LeastStretch = MathF.Min(e.LeastStretch, least);
            e.MostUnit = MathF.Max(e.MostUnit, unit);
            e.LeastUnit = MathF.Min(e.LeastUnit, unit);
            Settle(e);
        }
        else if (!e.Queued && !e.Ready)
        {
            Settle(e);
        }
        return e.Ready ? e : null;
    }

    /// The scale a picture of this natural size is painted at when drawn at the given scale.
    public static float ScaleToPaint(float shown, int width, int height)
    {
        var side = Math.Max(1, Math.Max(width, height));
        var cap = MathF.Min(MaxScale, MathF.Sqrt(MaxShownPixels / MathF.Max(1f, (float)width * height)));
        var pixels = MathF.Max(PixelStep, MathF.Ceiling(shown * side / PixelStep - 0.001f) * PixelStep);
        return MathF.Min(pixels / side, cap);
    }

    /// Paints these pictures now, in parallel, and uploads them: for what the first frame shows.
    public void PaintNow(IReadOnlyCollection<Picture> pictures)
    {
        var todo = new List<PictureTexture>();
        foreach (var p in pictures)
        {
            var e = EntryOf(p, queue: false);
            if (!e.Queued && !e.Ready)
            {
                e.Queued = true;
                e.WantScale = _painters.DetailScale(e.Recipe, ScaleToPaint(DefaultScale, e.Width, e.Height));
                todo.Add(e);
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

    private PictureTexture EntryOf(Picture picture, bool queue = true)
    {
        if (!_byPicture.TryGetValue(picture, out var entry))
        {
            entry = Entry(picture.Recipe, picture.Width, picture.Height, queue);
            _byPicture[picture] = entry;
        }
        return entry;
    }

    private PictureTexture Entry(string recipe, int w, int h, bool queue = true)
    {
        var key = (recipe, w, h);
        if (!_byRecipe.TryGetValue(key, out var e))
        {
            e = new PictureTexture(recipe, w, h) { LastUsed = _frame };
            _byRecipe[key] = e;
        }
        if (queue && !e.Queued && !e.Ready)
        {
            Settle(e);
        }
        return e;
    }

    /// Works out the scale and levels the picture wants from how it has been drawn, and queues a painting when
    /// what is on the GPU falls short: none yet, smaller than drawn, or drawn much smaller without levels. A
    /// nine-sliced picture (known once painted) follows the canvas's scale, not its stretch.
    private void Settle(PictureTexture e)
    {
        var sliced = e.Ready && e.SliceUnits > 0f;
        var drawn = sliced ? e.MostUnit : e.MostStretch;
        var least = sliced ? e.LeastUnit : e.LeastStretch;
        var want = _painters.DetailScale(e.Recipe, ScaleToPaint(drawn > 0f ? drawn : DefaultScale, e.Width, e.Height));
        e.WantScale = want;
        e.WantLevels = drawn > 0f && least < want * ShrinkWithoutLevels;
        if (e.Queued || e.Ready && e.Placeholder)
        {
            return;
        }
        if (e.Ready)
        {
            var painted = e.PixelsPerUnit;
            var tooSmall = want > painted * 1.001f;
            var unfiltered = drawn > 0f && !e.HasLevels && least < painted * ShrinkWithoutLevels;
            // A sliced picture first painted at its stretch (before it was known to be sliced) is painted again
            // at the canvas's scale.
            var tooLarge = sliced && painted > want * 1.001f && !e.WantLevels;
            if (!tooSmall && !unfiltered && !tooLarge)
            {
                return;
            }
            Repaints++;
        }
        e.Queued = true;
        _toPaint.Add(e);
    }

    private void PaintLoop()
    {
        try
        {
            while (!_toPaint.IsCompleted)
            {
                if (_toPaint.TryTake(out var e, QuietBeforeCollecting))
                {
                    e.Painted = PaintWithLevels(e);
                    _painted.Enqueue(e);
                }
                else if (_painted.IsEmpty && Interlocked.Read(ref _letGo) >= CollectAfterBytes)
                {
                    // Nothing to paint for a while and everything painted is on the GPU: the large pixel arrays
                    // let go since are taken back now, in one full collection, not whenever the heap next fills.
                    Interlocked.Exchange(ref _letGo, 0);
                    GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: false);
                    Collections++;
                }
            }
        }
        catch (ObjectDisposedException)
        {
            // Shutting down.
        }
    }

    private PaintedPicture PaintWithLevels(PictureTexture e)
    {
        var p = _painters.Paint(e.Recipe, e.Width, e.Height, e.WantScale);
        if (e.WantLevels && !p.Placeholder)
        {
            p.Chain = Rendering.MipChain.Build(p.Pixels, p.PixelWidth, p.PixelHeight);
        }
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
        if (p == null)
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
            Raylib.SetTextureWrap(tex, e.Repeats ? TextureWrap.Repeat : TextureWrap.Clamp);
            if (e.Ready)
            {
                // Painted again: the new texture takes the old one's place.
                Unload(e);
                Replaced++;
            }
            e.Texture = tex;
        }
        e.SliceUnits = p.NineSlice;
        e.Opaque = p.Opaque;
        e.PixelsPerUnit = p.Scale;
        e.Content = p.Content;
        e.OpaqueInset = p.OpaqueInset;
        e.HasLevels = levels > 1;
        e.Placeholder = p.Placeholder;
        Interlocked.Add(ref _letGo, pixels.Length + (p.Chain != null ? p.Pixels.Length : 0));
        e.Painted = null;
        e.Ready = true;
        e.Released = false;
        e.Queued = false;
        e.Bytes = pixels.Length;
        e.MipPart = pixels.Length - (long)p.PixelWidth * p.PixelHeight * 4;
        TextureCount++;
        TextureBytes += e.Bytes;
        MipBytes += e.MipPart;
        // Drawn larger or smaller meanwhile: painted again.
        Settle(e);
    }

    /// Lets the entry's texture go and takes it out of the counts.
    private void Unload(PictureTexture e)
    {
        Raylib.UnloadTexture(e.Texture);
        TextureCount--;
        TextureBytes -= e.Bytes;
        MipBytes -= e.MipPart;
    }
}
