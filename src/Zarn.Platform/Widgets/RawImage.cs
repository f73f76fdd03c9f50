using Zarn.Platform.Mathx;

namespace Zarn.Platform.Widgets;

/// A picture drawn through a texture rectangle in picture units (1 = the whole picture); offsets and
/// sizes beyond 0..1 repeat it, which is how a scrolling texture is made.
public sealed class RawImage : Graphic
{
    public Picture? Picture { get; set; }

    public RectF UvRect { get; set; } = new(0f, 0f, 1f, 1f);
}
