using System.Globalization;
using Zarn.Platform.Mathx;

namespace Zarn.Desktop.Art;

/// What a painter gets: the canvas to paint on (in the picture's natural units) and the recipe's parts.
public sealed class PictureContext
{
    internal PictureContext(string recipe, PixelCanvas canvas)
    {
        Recipe = recipe;
        Canvas = canvas;
        var parts = recipe.Split(':');
        Family = parts[0];
        Args = parts.Length > 1 ? parts[1..] : Array.Empty<string>();
    }

    /// The whole recipe, e.g. "outline:18:3".
    public string Recipe { get; }

    /// The text before the first ':'.
    public string Family { get; }

    /// The parts after the family, split at ':'.
    public IReadOnlyList<string> Args { get; }

    public PixelCanvas Canvas { get; }

    public float Width => Canvas.Width;

    public float Height => Canvas.Height;

    /// When above 0, the picture is drawn as nine slices: corners of this many units keep their size however the
    /// picture is stretched (rounded panels and buttons of any size).
    public float NineSlice { get; set; }

    public string Arg(int index, string fallback = "") => index < Args.Count && Args[index].Length > 0 ? Args[index] : fallback;

    public float Number(int index, float fallback) =>
        float.TryParse(Arg(index), NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : fallback;

    public int WholeNumber(int index, int fallback) =>
        int.TryParse(Arg(index), NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : fallback;

    /// A "#RRGGBB" or "#RRGGBBAA" argument; the fallback when it is missing or malformed.
    public Color Colour(int index, Color fallback)
    {
        var s = Arg(index).TrimStart('#');
        if ((s.Length == 6 || s.Length == 8) && s.All(Uri.IsHexDigit))
        {
            return Color.Hex(s);
        }
        return fallback;
    }
}
