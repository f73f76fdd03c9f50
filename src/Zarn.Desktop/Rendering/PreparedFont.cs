using Raylib_cs;

namespace Zarn.Desktop.Rendering;

/// A font rasterised off the main thread: glyph data and a premultiplied sheet waiting to be uploaded.
public sealed unsafe class PreparedFont(string path, GlyphInfo* glyphs, Rectangle* recs, int count, Image atlas)
{
    public string Path { get; } = path;

    public GlyphInfo* Glyphs { get; } = glyphs;

    public Rectangle* Recs { get; } = recs;

    public int Count { get; } = count;

    public Image Atlas { get; } = atlas;
}
