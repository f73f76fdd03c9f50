using Raylib_cs;

namespace Zarn.Desktop.Rendering;

/// A font rasterised off the main thread: glyph data and a premultiplied sheet with its smaller levels, waiting
/// to be uploaded.
public sealed unsafe class PreparedFont(string path, GlyphInfo* glyphs, Rectangle* recs, int count, byte[] pixels, int levels, int width, int height)
{
    public string Path { get; } = path;

    public GlyphInfo* Glyphs { get; } = glyphs;

    public Rectangle* Recs { get; } = recs;

    public int Count { get; } = count;

    public byte[] Pixels { get; } = pixels;

    public int Levels { get; } = levels;

    public int Width { get; } = width;

    public int Height { get; } = height;
}
