using System.Numerics;
using Zarn.Platform.Mathx;

namespace Zarn.Desktop.Art;

/// White line-and-solid icons ("icon:coin", "icon:gear", ...) drawn in a 100-unit square and tinted by the image
/// colour. A name without its own drawing shows its first letter in a ring.
public sealed class IconArt : IPainterSet
{
    private static readonly Color W = Color.White;

    private static readonly Dictionary<string, Action<Pen>> Icons = new(StringComparer.OrdinalIgnoreCase)
    {
        ["coin"] = Coin,
        ["gear"] = Gear,
        ["help"] = p =>
        {
            p.Ring(50, 50, 44, 8);
            p.Fill(StrokeFont.Centred("?", 50, 52, 50, 0.2f));
        },
        ["user"] = p =>
        {
            p.Fill(Shape.Circle(50, 32, 19));
            p.Fill(Shape.Intersect(Shape.Ellipse(50, 94, 38, 38), Shape.Rect(0, 0, 100, 88)));
        },
        ["gift"] = Gift,
        ["share"] = p =>
        {
            p.Fill(Shape.Union(Shape.Line(30, 50, 70, 26, 8), Shape.Line(30, 50, 70, 74, 8)));
            p.Fill(Shape.Union(Shape.Circle(28, 50, 14), Shape.Circle(72, 24, 14), Shape.Circle(72, 76, 14)));
        },
        ["store"] = p =>
        {
            p.Fill(Shape.Arc(50, 36, 16, 180, 360, 7));
            p.Fill(Shape.Rect(16, 34, 68, 56, 9));
            p.Erase(Shape.Circle(36, 48, 4));
            p.Erase(Shape.Circle(64, 48, 4));
        },
        ["back"] = p => p.Fill(Shape.Union(Shape.Stroke(12, V(48, 20), V(18, 50), V(48, 80)), Shape.Line(22, 50, 84, 50, 12))),
        ["arrow"] = p => p.Fill(Shape.Union(Shape.Stroke(12, V(52, 20), V(82, 50), V(52, 80)), Shape.Line(16, 50, 78, 50, 12))),
        ["close"] = p => p.Fill(Shape.Union(Shape.Line(24, 24, 76, 76, 13), Shape.Line(76, 24, 24, 76, 13))),
        ["plus"] = p => p.Fill(Shape.Union(Shape.Line(50, 18, 50, 82, 14), Shape.Line(18, 50, 82, 50, 14))),
        ["check"] = p => p.Fill(Shape.Stroke(13, V(18, 52), V(40, 74), V(82, 28))),
        ["play"] = p => p.Fill(Shape.Grow(Shape.Polygon(V(32, 22), V(78, 50), V(32, 78)), 5)),
        ["star"] = p => p.Fill(Shape.Grow(Star(50, 53, 44, 19, 5), 2)),
        ["hand"] = Hand,
        ["lock"] = p =>
        {
            p.Fill(Shape.Arc(50, 40, 19, 180, 360, 9));
            p.Fill(Shape.Line(31, 40, 31, 48, 9));
            p.Fill(Shape.Line(69, 40, 69, 48, 9));
            p.Fill(Shape.Rect(18, 44, 64, 46, 9));
            p.Erase(Shape.Union(Shape.Circle(50, 62, 7), Shape.Rect(47, 62, 6, 15, 2)));
        },
        ["music"] = p =>
        {
            p.Fill(Shape.Transform(Shape.Ellipse(30, 76, 13, 9.5f), V(30, 76), -20));
            p.Fill(Shape.Transform(Shape.Ellipse(72, 68, 13, 9.5f), V(72, 68), -20));
            p.Fill(Shape.Union(Shape.Line(40, 74, 40, 22, 7), Shape.Line(82, 66, 82, 14, 7)));
            p.Fill(Shape.Polygon(V(37, 18), V(85, 8), V(85, 24), V(37, 34)));
        },
        ["sound"] = p =>
        {
            p.Fill(Shape.Rect(12, 38, 18, 26, 3));
            p.Fill(Shape.Polygon(V(26, 38), V(50, 18), V(50, 84), V(26, 64)));
            p.Fill(Shape.Arc(52, 51, 16, -50, 50, 7));
            p.Fill(Shape.Arc(52, 51, 30, -50, 50, 7));
        },
        ["home"] = p =>
        {
            p.Fill(Shape.Grow(Shape.Polygon(V(50, 14), V(88, 48), V(12, 48)), 3));
            p.Fill(Shape.Rect(22, 44, 56, 44, 4));
            p.Erase(Shape.Rect(42, 60, 16, 28, 3));
        },
        ["trophy"] = p =>
        {
            p.Fill(Shape.Arc(24, 34, 13, 90, 270, 6));
            p.Fill(Shape.Arc(76, 34, 13, -90, 90, 6));
            p.Fill(Shape.Union(Shape.Intersect(Shape.Ellipse(50, 22, 28, 44), Shape.Rect(22, 16, 56, 50)), Shape.Rect(22, 14, 56, 10, 2)));
            p.Fill(Shape.Rect(44, 62, 12, 16));
            p.Fill(Shape.Rect(28, 76, 44, 12, 3));
        },
        ["crown"] = p =>
        {
            p.Fill(Shape.Grow(Shape.Polygon(V(14, 74), V(14, 32), V(32, 52), V(50, 24), V(68, 52), V(86, 32), V(86, 74)), 2));
            p.Fill(Shape.Union(Shape.Circle(14, 28, 6), Shape.Circle(50, 20, 6), Shape.Circle(86, 28, 6)));
            p.Fill(Shape.Rect(14, 80, 72, 10, 3));
        },
        ["calendar"] = p =>
        {
            p.Fill(Shape.Rect(12, 18, 76, 72, 9));
            p.Erase(Shape.Rect(20, 38, 60, 44, 3));
            for (var row = 0; row < 3; row++)
            {
                for (var col = 0; col < 4; col++)
                {
                    p.Fill(Shape.Rect(24 + col * 14, 42 + row * 13, 10, 9, 2));
                }
            }
            p.Fill(Shape.Union(Shape.Line(32, 10, 32, 26, 8), Shape.Line(68, 10, 68, 26, 8)));
        },
    };

    public static IReadOnlyCollection<string> Names => Icons.Keys;

    public void Register(PainterRegistry registry) => registry.Add("icon", Paint);

    private static void Paint(PictureContext c)
    {
        var name = c.Arg(0, "?");
        var k = MathF.Min(c.Width, c.Height) / 100f;
        var pen = new Pen(c.Canvas, k, new Vector2((c.Width - 100 * k) / 2f, (c.Height - 100 * k) / 2f));
        if (Icons.TryGetValue(name, out var draw))
        {
            draw(pen);
            return;
        }
        // Unknown names still get a tidy mark: their first letter (if the stroke face has it) in a ring.
        pen.Ring(50, 50, 44, 8);
        var letter = name.Length > 0 && StrokeFont.Has(name[0]) ? name[..1] : "?";
        pen.Fill(StrokeFont.Centred(letter, 50, 51, 44, 0.2f));
    }

    private static Vector2 V(float x, float y) => new(x, y);

    private static Shape Star(float cx, float cy, float outer, float inner, int points)
    {
        var pts = new Vector2[points * 2];
        for (var i = 0; i < pts.Length; i++)
        {
            var a = -MathF.PI / 2f + i * MathF.PI / points;
            var r = i % 2 == 0 ? outer : inner;
            pts[i] = new Vector2(cx + MathF.Cos(a) * r, cy + MathF.Sin(a) * r);
        }
        return Shape.Polygon(pts);
    }

    private static void Coin(Pen p)
    {
        p.Fill(Shape.Circle(50, 50, 46));
        p.Erase(Shape.Ring(50, 50, 38, 34));
        p.Erase(Star(50, 52, 22, 10, 5));
    }

    private static void Gear(Pen p)
    {
        var teeth = new List<Shape> { Shape.Circle(50, 50, 32) };
        for (var i = 0; i < 8; i++)
        {
            teeth.Add(Shape.Transform(Shape.Rect(41, 6, 18, 20, 3), V(50, 50), i * 45f));
        }
        p.Fill(Shape.Union(teeth.ToArray()));
        p.Erase(Shape.Circle(50, 50, 13));
    }

    private static void Gift(Pen p)
    {
        p.Fill(Shape.Rect(14, 34, 72, 16, 3));
        p.Fill(Shape.Rect(20, 54, 60, 36, 3));
        p.Erase(Shape.Rect(45, 30, 10, 64));
        p.Fill(Shape.Rect(46, 34, 8, 56));
        p.Fill(Shape.Transform(Shape.Subtract(Shape.Ellipse(37, 24, 13, 8), Shape.Ellipse(37, 24, 7, 3.5f)), V(37, 24), 20));
        p.Fill(Shape.Transform(Shape.Subtract(Shape.Ellipse(63, 24, 13, 8), Shape.Ellipse(63, 24, 7, 3.5f)), V(63, 24), -20));
    }

    private static void Hand(Pen p)
    {
        // A hand pointing up with its index finger.
        p.Fill(Shape.Line(44, 14, 44, 56, 13));
        p.Fill(Shape.Rect(30, 48, 46, 42, 12));
        p.Fill(Shape.Union(Shape.Line(57, 52, 57, 60, 11), Shape.Line(68, 54, 68, 62, 10)));
        p.Fill(Shape.Line(30, 62, 20, 50, 11));
    }

    /// Drawing in the 100-unit icon square; all in white.
    private sealed class Pen(PixelCanvas canvas, float k, Vector2 origin)
    {
        public void Fill(Shape s) => canvas.Fill(Place(s), W);

        public void Erase(Shape s) => canvas.Erase(Place(s));

        public void Ring(float x, float y, float r, float w) => Fill(Shape.Ring(x, y, r, r - w));

        private Shape Place(Shape s) => Shape.Transform(s, Vector2.Zero, 0f, k, origin);
    }
}
