namespace Zarn.Platform.Widgets;

/// A text label drawn in its object's rectangle with the system font.
public sealed class Label : Graphic
{
    public Label()
    {
        RaycastTarget = false;
    }

    private string _text = "";
    private string? _shown;
    private bool _groupDigits;

    public string Text
    {
        get => _text;
        set
        {
            if (_text != value)
            {
                _text = value;
                _shown = null;
                MarkDrawChanged();
            }
        }
    }

    /// Draw a whole number with thousands separators ("10,250"); the text itself stays as set, so whatever
    /// reads it back still reads plain digits.
    public bool GroupDigits
    {
        get => _groupDigits;
        set
        {
            if (_groupDigits != value)
            {
                _groupDigits = value;
                _shown = null;
                MarkDrawChanged();
            }
        }
    }

    /// The text as it is drawn.
    public string DisplayText => _shown ??= _groupDigits ? Grouped(_text) : _text;

    private static string Grouped(string text) =>
        text.Length > 3 && long.TryParse(text, System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out var n)
            ? n.ToString("N0", System.Globalization.CultureInfo.InvariantCulture)
            : text;

    /// Height of a line in canvas units.
    public float FontSize
    {
        get => _fontSize;
        set => SetDrawn(ref _fontSize, value);
    }

    public TextAlign Alignment
    {
        get => _alignment;
        set => SetDrawn(ref _alignment, value);
    }

    public bool Bold
    {
        get => _bold;
        set => SetDrawn(ref _bold, value);
    }

    /// Breaks long lines at spaces to fit the rectangle's width.
    public bool Wrap
    {
        get => _wrap;
        set => SetDrawn(ref _wrap, value);
    }

    /// Shrinks the font (down to half) when the text does not fit.
    public bool ShrinkToFit
    {
        get => _shrinkToFit;
        set => SetDrawn(ref _shrinkToFit, value);
    }

    /// A soft dark shadow under the letters, for text on busy backdrops.
    public bool Shadow
    {
        get => _shadow;
        set => SetDrawn(ref _shadow, value);
    }

    private float _fontSize = 28f;
    private TextAlign _alignment = TextAlign.Center;
    private bool _bold;
    private bool _wrap;
    private bool _shrinkToFit;
    private bool _shadow;
}
