using System.Numerics;
using Zarn.Platform.Mathx;

namespace Zarn.Desktop.Art;

/// Twelve friendly animal heads on coloured discs ("avatar:0" .. "avatar:11"), drawn from circles, ellipses and
/// polygons in a 128-unit square scaled to the picture.
public sealed class AvatarArt : IPainterSet
{
    public const int Count = 12;

    private static readonly Color Ink = Color.FromBytes(40, 34, 38);
    private static readonly Color White = Color.FromBytes(255, 255, 255);
    private static readonly Color Pink = Color.FromBytes(244, 150, 168);

    private static readonly (string Name, string Disc, Action<Painter> Draw)[] Animals =
    {
        ("cat", "#5bb8e8", Cat),
        ("dog", "#f2c14e", Dog),
        ("bear", "#7fc97f", Bear),
        ("fox", "#3d8fb8", Fox),
        ("panda", "#e87a7a", Panda),
        ("rabbit", "#9b8de0", Rabbit),
        ("owl", "#f4a261", Owl),
        ("frog", "#f7d774", Frog),
        ("pig", "#67c2b5", Pig),
        ("lion", "#c86bb8", Lion),
        ("penguin", "#8ecae6", Penguin),
        ("monkey", "#a3d977", Monkey),
    };

    public static string NameOf(int index) => Animals[((index % Count) + Count) % Count].Name;

    public void Register(PainterRegistry registry) => registry.Add("avatar", Paint);

    private static void Paint(PictureContext c)
    {
        var index = ((c.WholeNumber(0, 0) % Count) + Count) % Count;
        var p = new Painter(c.Canvas, MathF.Min(c.Width, c.Height) / 128f, new Vector2((c.Width - 128f * MathF.Min(c.Width, c.Height) / 128f) / 2f,
            (c.Height - 128f * MathF.Min(c.Width, c.Height) / 128f) / 2f));
        var (_, disc, draw) = Animals[index];
        p.Circle(64, 64, 64, Color.Hex(disc));
        p.Circle(64, 64, 60, Color.Lerp(Color.Hex(disc), White, 0.18f));
        draw(p);
    }

    private static void Eyes(Painter p, float y, float spread, float r, Color? ring = null)
    {
        foreach (var x in new[] { 64 - spread, 64 + spread })
        {
            if (ring is { } rc)
            {
                p.Circle(x, y, r * 1.9f, rc);
            }
            p.Circle(x, y, r * 1.35f, White);
            p.Circle(x + r * 0.15f, y + r * 0.1f, r, Ink);
            p.Circle(x + r * 0.45f, y - r * 0.35f, r * 0.35f, White);
        }
    }

    private static void Smile(Painter p, float y, float width, float weight = 3f) =>
        p.Arc(64, y - width * 0.55f, width, 35, 145, weight, Ink);

    private static void Cat(Painter p)
    {
        var fur = Color.FromBytes(244, 162, 76);
        p.Poly(fur, 30, 52, 36, 14, 60, 36);
        p.Poly(fur, 98, 52, 92, 14, 68, 36);
        p.Poly(Pink, 36, 44, 39, 24, 53, 37);
        p.Poly(Pink, 92, 44, 89, 24, 75, 37);
        p.Ellipse(64, 70, 38, 34, fur);
        p.Ellipse(64, 84, 20, 14, Color.FromBytes(255, 232, 204));
        Eyes(p, 64, 15, 5.5f);
        p.Poly(Pink, 59, 78, 69, 78, 64, 84);
        p.Arc(58, 84, 6, 20, 160, 2.5f, Ink);
        p.Arc(70, 84, 6, 20, 160, 2.5f, Ink);
        foreach (var s in new[] { -1f, 1f })
        {
            p.Line(64 + s * 22, 80, 64 + s * 44, 76, 2f, Ink);
            p.Line(64 + s * 22, 85, 64 + s * 44, 88, 2f, Ink);
        }
    }

    private static void Dog(Painter p)
    {
        var fur = Color.FromBytes(196, 142, 92);
        var ear = Color.FromBytes(120, 78, 50);
        p.Rotated(ear, 34, 58, 11, 26, 20);
        p.Rotated(ear, 94, 58, 11, 26, -20);
        p.Ellipse(64, 66, 34, 36, fur);
        p.Ellipse(64, 86, 22, 17, Color.FromBytes(246, 226, 200));
        p.Ellipse(50, 56, 9, 10, Color.FromBytes(240, 220, 196));
        Eyes(p, 58, 13, 5f);
        p.Ellipse(64, 79, 8, 6, Ink);
        p.Ellipse(64, 98, 6, 7, Color.FromBytes(232, 96, 110));
        Smile(p, 92, 9);
    }

    private static void Bear(Painter p)
    {
        var fur = Color.FromBytes(150, 98, 62);
        p.Circle(34, 36, 14, fur);
        p.Circle(94, 36, 14, fur);
        p.Circle(34, 36, 7, Color.FromBytes(214, 164, 120));
        p.Circle(94, 36, 7, Color.FromBytes(214, 164, 120));
        p.Ellipse(64, 68, 40, 36, fur);
        p.Ellipse(64, 84, 19, 15, Color.FromBytes(230, 196, 160));
        Eyes(p, 62, 15, 5f);
        p.Ellipse(64, 78, 8, 5.5f, Ink);
        Smile(p, 90, 8);
    }

    private static void Fox(Painter p)
    {
        var fur = Color.FromBytes(236, 112, 44);
        var cream = Color.FromBytes(255, 244, 228);
        p.Poly(fur, 26, 58, 30, 14, 58, 40);
        p.Poly(fur, 102, 58, 98, 14, 70, 40);
        p.Poly(Ink, 31, 30, 30, 14, 42, 26);
        p.Poly(Ink, 97, 30, 98, 14, 86, 26);
        p.Poly(fur, 24, 60, 64, 34, 104, 60, 64, 104);
        p.Poly(cream, 26, 62, 56, 74, 64, 104);
        p.Poly(cream, 102, 62, 72, 74, 64, 104);
        Eyes(p, 62, 15, 4.8f);
        p.Ellipse(64, 98, 6, 4.5f, Ink);
    }

    private static void Panda(Painter p)
    {
        p.Circle(34, 38, 13, Ink);
        p.Circle(94, 38, 13, Ink);
        p.Ellipse(64, 68, 40, 36, White);
        p.Rotated(Ink, 48, 64, 10, 13, 30);
        p.Rotated(Ink, 80, 64, 10, 13, -30);
        p.Circle(49, 63, 5, White);
        p.Circle(79, 63, 5, White);
        p.Circle(50, 64, 3, Ink);
        p.Circle(78, 64, 3, Ink);
        p.Ellipse(64, 80, 7, 5, Ink);
        Smile(p, 90, 8);
    }

    private static void Rabbit(Painter p)
    {
        var fur = Color.FromBytes(232, 232, 240);
        p.Rotated(fur, 48, 30, 10, 27, -8);
        p.Rotated(fur, 80, 30, 10, 27, 8);
        p.Rotated(Pink, 48, 31, 5, 20, -8);
        p.Rotated(Pink, 80, 31, 5, 20, 8);
        p.Ellipse(64, 76, 34, 31, fur);
        Eyes(p, 70, 13, 4.8f);
        p.Poly(Pink, 59, 82, 69, 82, 64, 88);
        p.Rect(59, 92, 10, 9, 2, White);
        p.Line(64, 92, 64, 101, 1.2f, Color.FromBytes(200, 200, 210));
        p.Circle(42, 86, 6, Color.FromBytes(250, 196, 206));
        p.Circle(86, 86, 6, Color.FromBytes(250, 196, 206));
    }

    private static void Owl(Painter p)
    {
        var body = Color.FromBytes(140, 96, 70);
        p.Poly(body, 30, 44, 34, 20, 52, 36);
        p.Poly(body, 98, 44, 94, 20, 76, 36);
        p.Ellipse(64, 70, 36, 38, body);
        p.Ellipse(64, 84, 22, 20, Color.FromBytes(222, 190, 150));
        Eyes(p, 60, 15, 6f, Color.FromBytes(246, 196, 80));
        p.Poly(Color.FromBytes(246, 160, 40), 58, 72, 70, 72, 64, 84);
    }

    private static void Frog(Painter p)
    {
        var skin = Color.FromBytes(96, 186, 92);
        p.Circle(44, 46, 15, skin);
        p.Circle(84, 46, 15, skin);
        p.Ellipse(64, 76, 42, 30, skin);
        Eyes(p, 46, 20, 6.5f);
        p.Arc(64, 66, 28, 30, 150, 3.5f, Color.FromBytes(40, 90, 44));
        p.Circle(34, 84, 6, Color.FromBytes(250, 160, 170));
        p.Circle(94, 84, 6, Color.FromBytes(250, 160, 170));
    }

    private static void Pig(Painter p)
    {
        var skin = Color.FromBytes(248, 176, 190);
        var dark = Color.FromBytes(228, 128, 150);
        p.Poly(skin, 30, 50, 32, 22, 54, 38);
        p.Poly(skin, 98, 50, 96, 22, 74, 38);
        p.Ellipse(64, 70, 38, 35, skin);
        Eyes(p, 60, 15, 4.8f);
        p.Ellipse(64, 80, 15, 11, dark);
        p.Ellipse(58, 80, 3, 4.5f, Color.FromBytes(150, 70, 90));
        p.Ellipse(70, 80, 3, 4.5f, Color.FromBytes(150, 70, 90));
        Smile(p, 98, 8);
    }

    private static void Lion(Painter p)
    {
        var mane = Color.FromBytes(196, 108, 40);
        for (var i = 0; i < 14; i++)
        {
            var a = i / 14f * MathF.Tau;
            p.Circle(64 + MathF.Cos(a) * 38, 68 + MathF.Sin(a) * 38, 13, mane);
        }
        p.Circle(64, 68, 40, mane);
        var face = Color.FromBytes(250, 200, 92);
        p.Circle(40, 42, 9, face);
        p.Circle(88, 42, 9, face);
        p.Ellipse(64, 70, 30, 29, face);
        p.Ellipse(64, 84, 15, 11, Color.FromBytes(255, 236, 190));
        Eyes(p, 64, 12, 4.6f);
        p.Poly(Color.FromBytes(120, 70, 50), 58, 77, 70, 77, 64, 83);
        Smile(p, 92, 7);
    }

    private static void Penguin(Painter p)
    {
        var dark = Color.FromBytes(44, 52, 70);
        p.Ellipse(64, 68, 40, 40, dark);
        p.Circle(50, 70, 19, White);
        p.Circle(78, 70, 19, White);
        p.Ellipse(64, 84, 26, 18, White);
        Eyes(p, 66, 13, 4.5f);
        p.Poly(Color.FromBytes(246, 160, 40), 56, 78, 72, 78, 64, 89);
        p.Circle(42, 84, 5, Color.FromBytes(250, 170, 180));
        p.Circle(86, 84, 5, Color.FromBytes(250, 170, 180));
    }

    private static void Monkey(Painter p)
    {
        var fur = Color.FromBytes(132, 88, 60);
        var face = Color.FromBytes(236, 196, 160);
        p.Circle(26, 66, 13, fur);
        p.Circle(102, 66, 13, fur);
        p.Circle(26, 66, 7, face);
        p.Circle(102, 66, 7, face);
        p.Ellipse(64, 66, 38, 38, fur);
        p.Circle(52, 62, 14, face);
        p.Circle(76, 62, 14, face);
        p.Ellipse(64, 84, 24, 18, face);
        Eyes(p, 62, 12, 4.5f);
        p.Circle(60, 80, 2, Ink);
        p.Circle(68, 80, 2, Ink);
        Smile(p, 94, 10);
    }

    /// Drawing in the 128-unit avatar square.
    private sealed class Painter(PixelCanvas canvas, float k, Vector2 origin)
    {
        private Vector2 P(float x, float y) => origin + new Vector2(x, y) * k;

        public void Circle(float x, float y, float r, Color c)
        {
            var q = P(x, y);
            canvas.Fill(Shape.Circle(q.X, q.Y, r * k), c);
        }

        public void Ellipse(float x, float y, float rx, float ry, Color c)
        {
            var q = P(x, y);
            canvas.Fill(Shape.Ellipse(q.X, q.Y, rx * k, ry * k), c);
        }

        public void Rotated(Color c, float x, float y, float rx, float ry, float degrees)
        {
            var q = P(x, y);
            canvas.Fill(Shape.Transform(Shape.Ellipse(q.X, q.Y, rx * k, ry * k), q, degrees), c);
        }

        public void Rect(float x, float y, float w, float h, float r, Color c)
        {
            var q = P(x, y);
            canvas.Fill(Shape.Rect(q.X, q.Y, w * k, h * k, r * k), c);
        }

        public void Poly(Color c, params float[] xy)
        {
            var pts = new Vector2[xy.Length / 2];
            for (var i = 0; i < pts.Length; i++)
            {
                pts[i] = P(xy[2 * i], xy[2 * i + 1]);
            }
            canvas.Fill(Shape.Polygon(pts), c);
        }

        public void Line(float x0, float y0, float x1, float y1, float w, Color c) => canvas.Fill(Shape.Line(P(x0, y0), P(x1, y1), w * k), c);

        public void Arc(float x, float y, float r, float from, float to, float w, Color c)
        {
            var q = P(x, y);
            canvas.Fill(Shape.Arc(q.X, q.Y, r * k, from, to, w * k), c);
        }
    }
}
