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
            _groupDigits = value;
            _shown = null;
        }
    }

    /// The text as it is drawn.
    public string DisplayText => _shown ??= _groupDigits ? Grouped(_text) : _text;

    private static string Grouped(string text) =>
        text.Length > 3 && long.TryParse(text, System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out var n)
            ? n.ToString("N0", System.Globalization.CultureInfo.InvariantCulture)
            : text;

    /// Height of a line in canvas units.
    public float FontSize { get; set; } = 28f;

    public TextAlign Alignment { get; set; } = TextAlign.Center;

    public bool Bold { get; set; }

    /// Breaks long lines at spaces to fit the rectangle's width.
    public bool Wrap { get; set; }

    /// Shrinks the font (down to half) when the text does not fit.
    public bool ShrinkToFit { get; set; }

    /// A soft dark shadow under the letters, for text on busy backdrops.
    public bool Shadow { get; set; }
}
