using Zarn.Platform.Mathx;

namespace Zarn.Platform.Widgets;

/// A picture drawn through a texture rectangle in picture units (1 = the whole picture); offsets and
/// sizes beyond 0..1 repeat it, which is how a scrolling texture is made.
public sealed class RawImage : Graphic
{
    private Picture? _picture;
    private RectF _uvRect = new(0f, 0f, 1f, 1f);

    public Picture? Picture
    {
        get => _picture;
        set => SetDrawn(ref _picture, value);
    }

    public RectF UvRect
    {
        get => _uvRect;
        set => SetDrawn(ref _uvRect, value);
    }

    private bool _maskedByParent;

    /// Shows only where the parent's own picture is drawn (a light on a rounded board stays off its rim).
    public bool MaskedByParent
    {
        get => _maskedByParent;
        set => SetDrawn(ref _maskedByParent, value);
    }
}
