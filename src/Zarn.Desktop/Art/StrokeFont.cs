using System.Numerics;

namespace Zarn.Desktop.Art;

/// A small geometric letterface drawn from thick round-capped strokes, for card ranks and icon letters, so the
/// pictures need no font file. Glyphs are drawn in a box one unit high (y down); each knows its width.
public static class StrokeFont
{
    private static readonly Dictionary<char, (float Width, Vector2[][] Strokes)> Glyphs = Build();

    public static bool Has(char c) => Glyphs.ContainsKey(char.ToUpperInvariant(c));

    /// Width of a text at a height, strokes of the given weight (share of the height) included.
    public static float Measure(string text, float height, float weight = 0.16f)
    {
        var w = 0f;
        for (var i = 0; i < text.Length; i++)
        {
            w += (Glyphs.TryGetValue(char.ToUpperInvariant(text[i]), out var g) ? g.Width : 0.5f) * height;
            if (i > 0)
            {
                w += Gap * height;
            }
        }
        return w + weight * height;
    }

    /// The text as one shape, its box's top-left at (x, y) (the stroke reaches half a weight beyond the box).
    public static Shape Text(string text, float x, float y, float height, float weight = 0.16f)
    {
        var parts = new List<Shape>();
        var pen = x + weight * height / 2f;
        var top = y + weight * height / 2f;
        var h = height * (1f - weight);
        foreach (var ch in text)
        {
            if (!Glyphs.TryGetValue(char.ToUpperInvariant(ch), out var g))
            {
                pen += (0.5f + Gap) * height;
                continue;
            }
            foreach (var stroke in g.Strokes)
            {
                var pts = new Vector2[stroke.Length];
                for (var i = 0; i < pts.Length; i++)
                {
                    pts[i] = new Vector2(pen + stroke[i].X * h, top + stroke[i].Y * h);
                }
                parts.Add(Shape.Stroke(weight * height, pts));
            }
            pen += (g.Width + Gap) * height;
        }
        return parts.Count == 0 ? Shape.Circle(x, y, 0f) : Shape.Union(parts.ToArray());
    }

    /// The text centred on a point.
    public static Shape Centred(string text, float cx, float cy, float height, float weight = 0.16f) =>
        Text(text, cx - Measure(text, height, weight) / 2f, cy - height / 2f, height, weight);

    private const float Gap = 0.1f;

    private static Vector2 P(float x, float y) => new(x, y);

    private static Vector2[] L(params float[] xy)
    {
        var pts = new Vector2[xy.Length / 2];
        for (var i = 0; i < pts.Length; i++)
        {
            pts[i] = new Vector2(xy[2 * i], xy[2 * i + 1]);
        }
        return pts;
    }

    private static Vector2[] Ellipse(float cx, float cy, float rx, float ry, float from = 0f, float to = 360f) =>
        Shape.ArcPoints(cx, cy, rx, ry, from, to, Math.Max(6, (int)(MathF.Abs(to - from) / 10f)));

    private static Vector2[] Bezier(Vector2 a, Vector2 c, Vector2 b, int steps = 14)
    {
        var pts = new Vector2[steps + 1];
        for (var i = 0; i <= steps; i++)
        {
            var t = i / (float)steps;
            pts[i] = (1 - t) * (1 - t) * a + 2 * (1 - t) * t * c + t * t * b;
        }
        return pts;
    }

    private static Vector2[] Join(params Vector2[][] parts) => parts.SelectMany(p => p).ToArray();

    private static Dictionary<char, (float, Vector2[][])> Build() => new()
    {
        ['A'] = (0.72f, new[] { L(0, 1, 0.36f, 0, 0.72f, 1), L(0.14f, 0.64f, 0.58f, 0.64f) }),
        ['J'] = (0.52f, new[] { Join(L(0.26f, 0, 0.52f, 0, 0.52f, 0.68f), Ellipse(0.27f, 0.7f, 0.25f, 0.3f, 0, 180)) }),
        ['Q'] = (0.76f, new[] { Ellipse(0.38f, 0.5f, 0.38f, 0.5f), L(0.46f, 0.68f, 0.8f, 1.02f) }),
        ['K'] = (0.64f, new[] { L(0, 0, 0, 1), L(0.64f, 0, 0.02f, 0.6f), L(0.22f, 0.4f, 0.66f, 1) }),
        ['Z'] = (0.62f, new[] { L(0.02f, 0, 0.62f, 0, 0.02f, 1, 0.64f, 1) }),
        ['0'] = (0.6f, new[] { Ellipse(0.3f, 0.5f, 0.3f, 0.5f) }),
        ['1'] = (0.38f, new[] { L(0.02f, 0.2f, 0.3f, 0, 0.3f, 1) }),
        ['2'] = (0.6f, new[] { Join(Ellipse(0.3f, 0.29f, 0.29f, 0.29f, 195, 380), L(0.01f, 1, 0.62f, 1)) }),
        ['3'] = (0.58f, new[] { Join(Ellipse(0.28f, 0.25f, 0.25f, 0.25f, 200, 450), Ellipse(0.28f, 0.73f, 0.3f, 0.27f, 270, 520)) }),
        ['4'] = (0.64f, new[] { L(0.46f, 1, 0.46f, 0, 0, 0.7f, 0.66f, 0.7f) }),
        ['5'] = (0.6f, new[] { Join(L(0.56f, 0, 0.09f, 0, 0.05f, 0.46f), Ellipse(0.3f, 0.68f, 0.29f, 0.31f, 215, 520)) }),
        ['6'] = (0.6f, new[] { Join(Bezier(P(0.52f, 0.04f), P(0.0f, 0.08f), P(0.01f, 0.66f)), Ellipse(0.3f, 0.68f, 0.29f, 0.31f, 180, 540)) }),
        ['7'] = (0.6f, new[] { L(0, 0, 0.6f, 0, 0.2f, 1) }),
        ['8'] = (0.6f, new[] { Ellipse(0.3f, 0.25f, 0.24f, 0.25f), Ellipse(0.3f, 0.73f, 0.3f, 0.27f) }),
        ['9'] = (0.6f, new[] { Join(Ellipse(0.3f, 0.32f, 0.29f, 0.31f, 0, 360), Bezier(P(0.59f, 0.34f), P(0.6f, 0.92f), P(0.08f, 0.96f))) }),
        ['?'] = (0.56f, new[] { Join(Ellipse(0.28f, 0.26f, 0.27f, 0.26f, 190, 400), Bezier(P(0.53f, 0.36f), P(0.28f, 0.46f), P(0.28f, 0.66f))), L(0.28f, 0.98f) }),
        ['!'] = (0.2f, new[] { L(0.1f, 0, 0.1f, 0.66f), L(0.1f, 0.98f) }),
        ['+'] = (0.7f, new[] { L(0.35f, 0.15f, 0.35f, 0.85f), L(0, 0.5f, 0.7f, 0.5f) }),
    };
}
