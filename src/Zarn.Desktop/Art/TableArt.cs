using System.Numerics;
using Zarn.Platform.Mathx;

namespace Zarn.Desktop.Art;

/// The table's effect banners: the skip after an ace and the draw-two after a seven, each a round badge.
public sealed class TableArt : IPainterSet
{
    private static readonly Color Gold = Color.FromBytes(255, 200, 70);
    private static readonly Color Ink = Color.FromBytes(250, 248, 240);

    public void Register(PainterRegistry registry) => registry.Add("tablefx", Effect);

    /// "tablefx:skip" or "tablefx:draw2".
    private static void Effect(PictureContext c)
    {
        var s = MathF.Min(c.Width, c.Height);
        var cx = c.Width / 2f;
        var cy = c.Height / 2f;
        var r = s * 0.46f;
        var skip = c.Arg(0) == "skip";
        var face = skip ? Color.FromBytes(200, 52, 60) : Color.FromBytes(40, 96, 190);
        c.Canvas.Fill(Shape.Circle(cx, cy + s * 0.02f, r), Color.Black.WithAlpha(0.35f));
        c.Canvas.Fill(Shape.Circle(cx, cy, r), p => Color.Lerp(Color.Lerp(face, Color.White, 0.25f), face, (p.Y - (cy - r)) / (2 * r)));
        c.Canvas.Stroke(Shape.Circle(cx, cy, r - s * 0.03f), s * 0.035f, Gold);
        if (skip)
        {
            // A no-entry ring with an arrow hopping over it: the next seat loses its turn.
            c.Canvas.Stroke(Shape.Circle(cx, cy + s * 0.08f, s * 0.17f), s * 0.05f, Ink);
            c.Canvas.Fill(Shape.Line(cx - s * 0.12f, cy + s * 0.2f, cx + s * 0.12f, cy - s * 0.04f, s * 0.05f), Ink);
            c.Canvas.Fill(Shape.Arc(cx, cy - s * 0.02f, s * 0.27f, 200f, 335f, s * 0.045f), Gold);
            var tip = new Vector2(cx + MathF.Cos(335f * MathF.PI / 180f) * s * 0.27f, cy - s * 0.02f + MathF.Sin(335f * MathF.PI / 180f) * s * 0.27f);
            c.Canvas.Fill(Shape.Polygon(tip + new Vector2(s * 0.07f, s * 0.02f), tip + new Vector2(-s * 0.05f, -s * 0.06f), tip + new Vector2(-s * 0.02f, s * 0.08f)), Gold);
            return;
        }
        // Two cards fanned behind a "+2".
        foreach (var (dx, turn) in new[] { (-0.07f, -14f), (0.07f, 12f) })
        {
            var card = Shape.Transform(Shape.Rect(cx - s * 0.11f, cy - s * 0.3f, s * 0.22f, s * 0.31f, s * 0.03f), new Vector2(cx, cy - s * 0.15f), turn,
                1f, new Vector2(dx * s, 0f));
            c.Canvas.Fill(card, Ink);
            c.Canvas.Stroke(card, s * 0.012f, Color.FromBytes(40, 50, 70));
        }
        c.Canvas.Fill(StrokeFont.Centred("+2", cx, cy + s * 0.2f, s * 0.22f, 0.2f), Gold);
    }
}
