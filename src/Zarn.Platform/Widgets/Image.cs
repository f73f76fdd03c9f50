namespace Zarn.Platform.Widgets;

/// A picture (or a plain colour when it has none) drawn in the object's rectangle, with an optional fill.
public sealed class Image : Graphic
{
    private Picture? _picture;
    private float _fill = 1f;
    private FillMethod _fillMethod = FillMethod.None;
    private int _fillOrigin;
    private bool _fillClockwise = true;
    private bool _preserveAspect;

    public Picture? Picture
    {
        get => _picture;
        set => SetDrawn(ref _picture, value);
    }

    /// 1 = all of it; 0 = none. Only used when FillMethod is not None.
    public float FillAmount
    {
        get => _fill;
        set => SetDrawn(ref _fill, Math.Clamp(value, 0f, 1f));
    }

    public FillMethod FillMethod
    {
        get => _fillMethod;
        set => SetDrawn(ref _fillMethod, value);
    }

    /// 0 = left (horizontal) / bottom (vertical); 1 = the opposite edge.
    public int FillOrigin
    {
        get => _fillOrigin;
        set => SetDrawn(ref _fillOrigin, value);
    }

    public bool FillClockwise
    {
        get => _fillClockwise;
        set => SetDrawn(ref _fillClockwise, value);
    }

    /// Keeps the picture's proportions inside the rectangle.
    public bool PreserveAspect
    {
        get => _preserveAspect;
        set => SetDrawn(ref _preserveAspect, value);
    }

    protected internal override void ResetTo(Scene.Component template)
    {
        base.ResetTo(template);
        var t = (Image)template;
        Picture = t._picture;
        FillAmount = t._fill;
        FillMethod = t._fillMethod;
        FillOrigin = t._fillOrigin;
        FillClockwise = t._fillClockwise;
        PreserveAspect = t._preserveAspect;
    }

    private void Set<T>(ref T field, T value)
    {
        if (!EqualityComparer<T>.Default.Equals(field, value))
        {
            field = value;
            MarkDrawChanged();
        }
    }
}
