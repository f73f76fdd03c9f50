using System.Numerics;
using Zarn.Platform.Mathx;

namespace Zarn.Desktop.Art;

/// The four suit symbols as shapes of our own: heart, diamond, spade and club, red for hearts and diamonds.
/// The four-colour deck (a recipe's "four" argument) paints diamonds blue and clubs green, for players who
/// cannot tell red from black well; every symbol keeps its own shape either way.
public static class SuitShapes
{
    public static readonly Color Red = Color.FromBytes(206, 32, 45);
    public static readonly Color Black = Color.FromBytes(27, 29, 34);
    public static readonly Color Blue = Color.FromBytes(22, 94, 196);
    public static readonly Color Green = Color.FromBytes(18, 132, 62);

    /// The argument of a card or suit recipe that asks for the four-colour deck.
    public const string FourColours = "four";

    public static bool IsRed(string suit) => suit is "H" or "D";

    public static Color ColourOf(string suit) => IsRed(suit) ? Red : Black;

    public static Color ColourOf(string suit, bool fourColours) => !fourColours ? ColourOf(suit) : suit switch
    {
        "D" => Blue,
        "C" => Green,
        _ => ColourOf(suit),
    };

    /// A suit symbol of the given height centred on (cx, cy); upside down when flipped (the lower pips of a card).
    public static Shape Get(string suit, float cx, float cy, float size, bool flipped = false)
    {
        var unit = suit switch
        {
            "H" => Heart(),
            "D" => Diamond(),
            "S" => Spade(),
            "C" => Club(),
            _ => Shape.Circle(0, 0, 0.4f),
        };
        return Shape.Transform(unit, Vector2.Zero, flipped ? 180f : 0f, size, new Vector2(cx, cy));
    }

    // Each symbol is drawn one unit high, centred on the origin.
    private static Shape Heart()
    {
        var l = new Vector2(-0.235f, -0.215f);
        var r = new Vector2(0.235f, -0.215f);
        const float radius = 0.265f;
        var tip = new Vector2(0f, 0.5f);
        return Shape.Union(Shape.Circle(l.X, l.Y, radius), Shape.Circle(r.X, r.Y, radius),
            Shape.Polygon(Tangent(l, radius, tip, left: true), tip, Tangent(r, radius, tip, left: false), new Vector2(0f, -0.2f)));
    }

    private static Shape Diamond()
    {
        // Slightly curved sides read better than a plain rhombus.
        var pts = new List<Vector2>();
        for (var q = 0; q < 4; q++)
        {
            var a = new Vector2[] { new(0, -0.5f), new(0.39f, 0), new(0, 0.5f), new(-0.39f, 0) };
            var p0 = a[q];
            var p1 = a[(q + 1) % 4];
            var mid = (p0 + p1) / 2f * 0.9f;
            for (var i = 0; i < 8; i++)
            {
                var t = i / 8f;
                pts.Add((1 - t) * (1 - t) * p0 + 2 * (1 - t) * t * mid + t * t * p1);
            }
        }
        return Shape.Polygon(pts.ToArray());
    }

    private static Shape Spade()
    {
        var l = new Vector2(-0.235f, 0.1f);
        var r = new Vector2(0.235f, 0.1f);
        const float radius = 0.25f;
        var tip = new Vector2(0f, -0.5f);
        // The fourth corner reaches down between the lobes to where the stem starts; without it the triangle's
        // base stopped short of where the two circles meet and left a hole in the middle of the spade.
        var body = Shape.Union(Shape.Circle(l.X, l.Y, radius), Shape.Circle(r.X, r.Y, radius),
            Shape.Polygon(Tangent(l, radius, tip, left: true), tip, Tangent(r, radius, tip, left: false), new Vector2(0f, 0.12f)));
        var stem = Shape.Polygon(new Vector2(0f, 0.12f), new Vector2(0.17f, 0.5f), new Vector2(-0.17f, 0.5f));
        return Shape.Union(body, stem);
    }

    private static Shape Club()
    {
        const float r = 0.215f;
        return Shape.Union(
            Shape.Circle(0f, -0.27f, r), Shape.Circle(-0.255f, 0.07f, r), Shape.Circle(0.255f, 0.07f, r), Shape.Circle(0f, -0.02f, 0.12f),
            Shape.Polygon(new Vector2(0f, 0f), new Vector2(0.16f, 0.5f), new Vector2(-0.16f, 0.5f)));
    }

    // The point where a line from p touches the circle: of the two, the one further left or right.
    private static Vector2 Tangent(Vector2 c, float r, Vector2 p, bool left)
    {
        var d = c - p;
        var len = d.Length();
        var a = MathF.Asin(Math.Clamp(r / len, -1f, 1f));
        var baseAngle = MathF.Atan2(d.Y, d.X);
        var t = MathF.Sqrt(MathF.Max(0f, len * len - r * r));
        var one = p + new Vector2(MathF.Cos(baseAngle + a), MathF.Sin(baseAngle + a)) * t;
        var other = p + new Vector2(MathF.Cos(baseAngle - a), MathF.Sin(baseAngle - a)) * t;
        return (one.X < other.X) == left ? one : other;
    }
}
