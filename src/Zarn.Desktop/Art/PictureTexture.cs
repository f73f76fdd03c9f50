using Raylib_cs;

namespace Zarn.Desktop.Art;

/// One painted picture on the GPU and how the renderer stretches it.
public sealed class PictureTexture(string recipe, int width, int height)
{
    public string Recipe { get; } = recipe;

    public int Width { get; } = width;

    public int Height { get; } = height;

    public Texture2D Texture { get; internal set; }

    /// Corner size in picture units that keeps its size when stretched; 0 = stretch the whole picture.
    public float SliceUnits { get; internal set; }

    public float PixelsPerUnit { get; internal set; } = 1f;

    public bool Ready { get; internal set; }

    /// Every pixel fully covers what lies beneath, so a picture drawn over the whole canvas hides all before it.
    public bool Opaque { get; internal set; }

    /// Texels in from every edge beyond which every pixel of the picture is opaque; -1 when even the middle is
    /// not (or the picture is sliced).
    internal int OpaqueInset { get; set; } = -1;

    /// Per drawn patch (one, or nine when sliced) the texture box (u0, v0, u1, v1) outside which it is fully
    /// transparent; the renderer draws only that part. Null draws everything.
    internal float[]? Content { get; set; }

    internal bool Queued { get; set; }

    // What the renderer has asked of it so far: the largest and smallest screen pixels per picture unit it was
    // drawn at (whole pictures), and the same per canvas unit (what a nine-sliced picture's corners follow).
    internal float MostStretch { get; set; }

    internal float LeastStretch { get; set; } = float.MaxValue;

    internal float MostUnit { get; set; }

    internal float LeastUnit { get; set; } = float.MaxValue;

    // The scale and smaller levels the next painting uses (read by the painter thread when it gets to it).
    internal volatile float WantScale;

    internal volatile bool WantLevels;

    /// Has smaller levels (drawn smaller than painted somewhere, so it is filtered between them).
    public bool HasLevels { get; internal set; }

    /// A placeholder for a recipe that could not be painted: never painted again.
    internal bool Placeholder { get; set; }

    internal long Bytes { get; set; }

    internal long MipPart { get; set; }

    internal bool Repeats { get; set; }

    /// The atlas's frame in which it was last drawn (or shown from a kept texture).
    internal int LastUsed { get; set; }

    /// Let go after going undrawn: painted again, at once, when next asked for.
    internal bool Released { get; set; }

    internal volatile PaintedPicture? Painted;
}
