using System.Collections.Concurrent;
using Zarn.Desktop.Hosting;
using Zarn.Platform.Mathx;

namespace Zarn.Desktop.Art;

/// Maps a recipe's family (the text before the first ':') to the painter that draws it, and paints recipes
/// into pixels. A recipe nobody paints, or one whose painter fails, becomes a flat placeholder: never an exception.
public sealed class PainterRegistry
{
    /// Pictures are painted at twice their natural size so they stay sharp on large windows and smooth when shrunk.
    public const float Quality = 2f;

    /// Upper bound of painted pixels for one picture (a full-screen backdrop is painted near its natural size).
    public const int MaxPixels = 1 << 20;

    private static readonly Lazy<PainterRegistry> DefaultRegistry = new(() => Discover());

    private readonly ConcurrentDictionary<string, Action<PictureContext>> _painters = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, float> _detail = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, Func<string, float>> _detailOf = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, byte> _reported = new(StringComparer.Ordinal);

    /// All families of the desktop assembly (every IPainterSet found there), shared and telling nobody of a failed
    /// picture: for the art sheet and the tests. A running game discovers its own, with its own warning.
    public static PainterRegistry Default => DefaultRegistry.Value;

    /// Told once per recipe that could not be painted as asked.
    public Action<string>? Warn { get; set; }

    public IEnumerable<string> Families => _painters.Keys.OrderBy(k => k, StringComparer.Ordinal);

    /// Adds a family. A detail below 1 says the family has no sharp edge anywhere (smooth gradients and glows):
    /// it is painted at that fraction of the size it is shown at and the GPU's filtering enlarges it smoothly.
    public void Add(string family, Action<PictureContext> painter, float detail = 1f)
    {
        if (!(detail > 0f && detail <= 1f))
        {
            throw new ArgumentOutOfRangeException(nameof(detail), detail, "A picture's detail is a fraction in (0, 1].");
        }
        if (family.Length == 0 || family.Contains(':'))
        {
            throw new ArgumentException($"'{family}' is not a family name.", nameof(family));
        }
        if (!_painters.TryAdd(family, painter))
        {
            throw new InvalidOperationException($"The picture family '{family}' is registered twice.");
        }
        if (detail < 1f)
        {
            _detail[family] = detail;
        }
    }

    /// Adds a family whose detail depends on the recipe (a sky is smooth unless it has stars): detailOf gives the
    /// fraction for each recipe, 1 where it has sharp edges.
    public void Add(string family, Action<PictureContext> painter, Func<string, float> detailOf)
    {
        Add(family, painter);
        _detailOf[family] = detailOf;
    }

    /// The scale to paint a recipe at when it is wanted at this scale: less for a smooth family or recipe.
    public float DetailScale(string recipe, float wanted)
    {
        var family = FamilyOf(recipe);
        if (_detailOf.TryGetValue(family, out var detailOf))
        {
            return wanted * Math.Clamp(detailOf(recipe), 0.05f, 1f);
        }
        return _detail.TryGetValue(family, out var d) ? wanted * d : wanted;
    }

    public bool Knows(string recipe) => _painters.ContainsKey(FamilyOf(recipe));

    public static string FamilyOf(string recipe)
    {
        var i = recipe.IndexOf(':');
        return i < 0 ? recipe : recipe[..i];
    }

    /// The scale (pixels per unit) a picture of this natural size is painted at.
    public static float ScaleFor(int width, int height)
    {
        var area = Math.Max(1f, (float)width * height);
        return MathF.Min(Quality, MathF.Sqrt(MaxPixels / area));
    }

    /// Paints a recipe at its default scale (twice its natural size, within the pixel bound).
    public PaintedPicture Paint(string recipe, int width, int height) => Paint(recipe, width, height, ScaleFor(width, height));

    /// Paints a recipe at this many pixels per unit (the size it is shown at).
    public PaintedPicture Paint(string recipe, int width, int height, float scale)
    {
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        if (_painters.TryGetValue(FamilyOf(recipe), out var painter))
        {
            var canvas = new PixelCanvas(width, height, scale);
            var ctx = new PictureContext(recipe, canvas);
            try
            {
                painter(ctx);
                return new PaintedPicture(recipe, canvas.PixelWidth, canvas.PixelHeight, canvas.ToRgba(), scale, ctx.NineSlice, false);
            }
            catch (Exception e)
            {
                Report(recipe, $"Painting '{recipe}' failed ({e.GetType().Name}: {e.Message}); drawing a placeholder.");
            }
        }
        else
        {
            Report(recipe, $"No painter for '{recipe}'; drawing a placeholder.");
        }
        return Placeholder(recipe, width, height, scale);
    }

    private static PaintedPicture Placeholder(string recipe, int width, int height, float scale)
    {
        // A small flat tile is enough: it is stretched over the picture's rectangle and tinted like any picture.
        var canvas = new PixelCanvas(4, 4, 1f);
        canvas.Clear(Color.White.WithAlpha(0.6f));
        return new PaintedPicture(recipe, canvas.PixelWidth, canvas.PixelHeight, canvas.ToRgba(), 1f, 0f, true);
    }

    private void Report(string recipe, string message)
    {
        if (_reported.TryAdd(recipe, 0))
        {
            Warn?.Invoke(message);
        }
    }

    /// A new registry of every IPainterSet in the desktop assembly, telling warn of each recipe it could not paint.
    public static PainterRegistry Discover(Action<string>? warn = null)
    {
        var registry = new PainterRegistry { Warn = warn };
        foreach (var set in Discovery.CreateAll<IPainterSet>())
        {
            set.Register(registry);
        }
        return registry;
    }
}
