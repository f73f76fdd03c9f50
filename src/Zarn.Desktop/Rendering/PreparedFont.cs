using Raylib_cs;

namespace Zarn.Desktop.Rendering;

/// A font rasterised off the main thread: glyph data and a premultiplied two-channel sheet (coverage as grey and
/// alpha) with its smaller levels, waiting to be uploaded.
public sealed unsafe class PreparedFont(string path, GlyphInfo* glyphs, Rectangle* recs, int count, byte[] pixels, int levels, int width, int height)
{
    public string Path { get; } = path;

    public GlyphInfo* Glyphs { get; } = glyphs;

    public Rectangle* Recs { get; } = recs;

    public int Count { get; } = count;

    /// The sheet's pixels; empty once uploaded (the GPU keeps its own copy).
    public byte[] Pixels { get; private set; } = pixels;

    public int Levels { get; } = levels;

    public int Width { get; } = width;

    public int Height { get; } = height;

    /// Lets go of the pixels once the sheet is on the GPU: held by whoever still holds this, they would stay.
    internal void Uploaded() => Pixels = [];
}
