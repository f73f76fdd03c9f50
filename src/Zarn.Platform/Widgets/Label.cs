namespace Zarn.Platform.Widgets;

/// A text label drawn in its object's rectangle with the system font.
public sealed class Label : Graphic
{
    public Label()
    {
        RaycastTarget = false;
    }

    public string Text { get; set; } = "";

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
