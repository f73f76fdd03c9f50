namespace Zarn.Desktop.Rendering;

/// Lines of one text fitted into a box (wrapping at spaces, shrinking to fit when asked), remembered until the
/// text, size, box or face changes, so steady frames measure nothing.
public sealed class TextLayout
{
    private readonly List<TextLine> _lines = new();
    private string? _text;
    private FontFace? _face;
    private float _size;
    private float _boxWidth;
    private float _boxHeight;
    private bool _wrap;
    private bool _shrink;

    public IReadOnlyList<TextLine> Lines => _lines;

    /// The font size the lines were laid out at (smaller than asked when shrunk to fit).
    public float Size { get; private set; }

    public float Width { get; private set; }

    public float Height => _lines.Count * Size;

    /// Lays the text out unless the last layout still holds. Returns true when it did new work.
    public bool Update(string text, FontFace face, float size, float boxWidth, float boxHeight, bool wrap, bool shrink)
    {
        if (ReferenceEquals(text, _text) && face == _face && size == _size && boxWidth == _boxWidth && boxHeight == _boxHeight
            && wrap == _wrap && shrink == _shrink)
        {
            return false;
        }
        _text = text;
        _face = face;
        _size = size;
        _boxWidth = boxWidth;
        _boxHeight = boxHeight;
        _wrap = wrap;
        _shrink = shrink;
        var s = size;
        while (true)
        {
            Build(text, face, s, boxWidth, wrap);
            if (!shrink || s <= size * 0.5f || Width <= boxWidth + 0.5f && _lines.Count * s <= boxHeight + 0.5f)
            {
                break;
            }
            s = MathF.Max(size * 0.5f, s * 0.92f);
        }
        Size = s;
        return true;
    }

    private void Build(string text, FontFace face, float size, float boxWidth, bool wrap)
    {
        _lines.Clear();
        Width = 0f;
        var start = 0;
        for (var i = 0; i <= text.Length; i++)
        {
            if (i < text.Length && text[i] != '\n')
            {
                continue;
            }
            if (wrap)
            {
                WrapParagraph(text, start, i - start, face, size, boxWidth);
            }
            else
            {
                Add(text, start, i - start, face, size);
            }
            start = i + 1;
        }
    }

    private void WrapParagraph(string text, int start, int length, FontFace face, float size, float boxWidth)
    {
        var end = start + length;
        var lineStart = start;
        var lastBreak = -1;
        var width = 0f;
        var scale = size / face.BaseSize;
        for (var i = start; i < end; i++)
        {
            if (text[i] == ' ')
            {
                lastBreak = i;
            }
            width += face.Advance(face.GlyphIndex(text[i])) * scale;
            if (width > boxWidth && i > lineStart)
            {
                var cut = lastBreak > lineStart ? lastBreak : i;
                Add(text, lineStart, cut - lineStart, face, size);
                lineStart = lastBreak > lineStart ? cut + 1 : cut;
                lastBreak = -1;
                width = face.Measure(text, lineStart, i + 1 - lineStart, size);
            }
        }
        Add(text, lineStart, end - lineStart, face, size);
    }

    private void Add(string text, int start, int length, FontFace face, float size)
    {
        // Trailing spaces do not count towards the line's width, so right and centre alignment look right.
        while (length > 0 && text[start + length - 1] == ' ')
        {
            length--;
        }
        var w = face.Measure(text, start, length, size);
        _lines.Add(new TextLine(start, length, w));
        Width = MathF.Max(Width, w);
    }
}
