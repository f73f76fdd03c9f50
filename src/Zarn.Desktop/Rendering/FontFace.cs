using Raylib_cs;

namespace Zarn.Desktop.Rendering;

/// One loaded font with a fast codepoint-to-glyph table and its measures in its base size.
public sealed unsafe class FontFace
{
    private const int DirectRange = 0x180;
    private readonly int[] _direct = new int[DirectRange];
    private readonly Dictionary<int, int> _others = new();
    private readonly int _fallback;

    public FontFace(Font font, string source, bool premultiplied)
    {
        Font = font;
        Source = source;
        Premultiplied = premultiplied;
        Array.Fill(_direct, -1);
        for (var i = 0; i < font.GlyphCount; i++)
        {
            var cp = font.Glyphs[i].Value;
            if (cp >= 0 && cp < DirectRange)
            {
                _direct[cp] = i;
            }
            else
            {
                _others.TryAdd(cp, i);
            }
        }
        _fallback = _direct['?'] >= 0 ? _direct['?'] : 0;
        TextureWidth = font.Texture.Width;
        TextureHeight = font.Texture.Height;
    }

    public Font Font { get; }

    /// Where the font came from (a file path, or "built-in").
    public string Source { get; }

    /// Whether the glyph atlas holds premultiplied alpha (the built-in font is converted as well).
    public bool Premultiplied { get; }

    public float BaseSize => Font.BaseSize;

    public int TextureWidth { get; }

    public int TextureHeight { get; }

    public int GlyphIndex(char ch)
    {
        if (ch < DirectRange)
        {
            var d = _direct[ch];
            return d >= 0 ? d : _fallback;
        }
        return _others.TryGetValue(ch, out var i) ? i : _fallback;
    }

    /// Whether the font has a glyph of its own for the character (not the fallback).
    public bool Has(char ch) => ch < DirectRange ? _direct[ch] >= 0 : _others.ContainsKey(ch);

    /// Horizontal advance of a glyph at the font's base size.
    public float Advance(int index)
    {
        var a = Font.Glyphs[index].AdvanceX;
        return a != 0 ? a : Font.Recs[index].Width;
    }

    public GlyphInfo Glyph(int index) => Font.Glyphs[index];

    public Rectangle Rec(int index) => Font.Recs[index];

    public int Padding => Font.GlyphPadding;

    /// Width of a run of text at a font size.
    public float Measure(string text, int start, int length, float size)
    {
        var w = 0f;
        for (var i = start; i < start + length; i++)
        {
            w += Advance(GlyphIndex(text[i]));
        }
        return w * size / BaseSize;
    }

    public float MeasureRepeated(char ch, int count, float size) => Advance(GlyphIndex(ch)) * count * size / BaseSize;
}
