namespace Zarn.Platform.Widgets;

/// A picture (or a plain colour when it has none) drawn in the object's rectangle, with an optional fill.
public sealed class Image : Graphic
{
    public Picture? Picture { get; set; }

    /// 1 = all of it; 0 = none. Only used when FillMethod is not None.
    public float FillAmount
    {
        get => _fill;
        set => _fill = Math.Clamp(value, 0f, 1f);
    }

    public FillMethod FillMethod { get; set; } = FillMethod.None;

    /// 0 = left (horizontal) / bottom (vertical); 1 = the opposite edge.
    public int FillOrigin { get; set; }

    public bool FillClockwise { get; set; } = true;

    /// Keeps the picture's proportions inside the rectangle.
    public bool PreserveAspect { get; set; }

    private float _fill = 1f;
}
