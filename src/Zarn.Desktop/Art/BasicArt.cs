using Zarn.Platform.Mathx;

namespace Zarn.Desktop.Art;

/// The plain shapes every screen uses: rounded boxes, outlines, discs, rings and gradients (white, tinted when drawn).
public sealed class BasicArt : IPainterSet
{
    public void Register(PainterRegistry registry)
    {
        registry.Add("round", Round);
        registry.Add("outline", Outline);
        registry.Add("circle", Circle);
        registry.Add("ring", Ring);
        registry.Add("gradient", Gradient);
    }

    private static void Round(PictureContext c)
    {
        var r = Math.Clamp(c.Number(0, 16f), 0f, MathF.Min(c.Width, c.Height) / 2f);
        c.Canvas.Fill(Shape.Rect(0, 0, c.Width, c.Height, r), Color.White);
        c.NineSlice = Slice(c, r);
    }

    private static void Outline(PictureContext c)
    {
        var r = Math.Clamp(c.Number(0, 16f), 0f, MathF.Min(c.Width, c.Height) / 2f);
        var s = Math.Clamp(c.Number(1, 3f), 0.5f, MathF.Min(c.Width, c.Height) / 2f);
        var outer = Shape.Rect(0, 0, c.Width, c.Height, r);
        var inner = Shape.Rect(s, s, c.Width - 2 * s, c.Height - 2 * s, MathF.Max(0f, r - s));
        c.Canvas.Fill(Shape.Subtract(outer, inner), Color.White);
        c.NineSlice = Slice(c, MathF.Max(r, s));
    }

    private static void Circle(PictureContext c)
    {
        var r = MathF.Min(c.Width, c.Height) / 2f;
        c.Canvas.Fill(Shape.Circle(c.Width / 2f, c.Height / 2f, r), Color.White);
    }

    private static void Ring(PictureContext c)
    {
        var r = MathF.Min(c.Width, c.Height) / 2f;
        var thickness = Math.Clamp(c.Number(0, 18f), 1f, 100f) / 100f;
        c.Canvas.Fill(Shape.Ring(c.Width / 2f, c.Height / 2f, r, r * (1f - thickness)), Color.White);
    }

    private static void Gradient(PictureContext c)
    {
        var top = c.Colour(0, Color.White);
        var bottom = c.Colour(1, top);
        c.Canvas.FillVertical(Shape.Rect(0, 0, c.Width, c.Height), top, bottom);
    }

    // A little more than the corner, so the slice holds the whole curve; never more than half the picture.
    private static float Slice(PictureContext c, float corner) =>
        corner <= 0f ? 0f : MathF.Min(corner + 1f, MathF.Min(c.Width, c.Height) / 2f);
}
