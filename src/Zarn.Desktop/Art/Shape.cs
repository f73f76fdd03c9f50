using System.Numerics;
using Zarn.Platform.Mathx;

namespace Zarn.Desktop.Art;

/// A filled region described by its signed distance (negative inside), in picture units; painters combine them.
public abstract class Shape
{
    /// Signed distance from the point to the shape's edge; only its sign and its value near the edge matter.
    public abstract float Distance(Vector2 p);

    /// A rectangle that holds the whole shape (drawing outside it is skipped).
    public abstract RectF Bounds { get; }

    public static Shape Circle(float cx, float cy, float r) => new CircleShape(new Vector2(cx, cy), r);

    public static Shape Ellipse(float cx, float cy, float rx, float ry) => new EllipseShape(new Vector2(cx, cy), new Vector2(rx, ry));

    public static Shape Rect(float x, float y, float w, float h, float radius = 0f) => new RoundRectShape(x, y, w, h, radius);

    /// A thick line with round ends.
    public static Shape Line(Vector2 a, Vector2 b, float width) => new CapsuleShape(a, b, width / 2f);

    public static Shape Line(float ax, float ay, float bx, float by, float width) => Line(new Vector2(ax, ay), new Vector2(bx, by), width);

    public static Shape Polygon(params Vector2[] points) => new PolygonShape(points);

    /// A thick polyline with round joints and ends.
    public static Shape Stroke(float width, params Vector2[] points)
    {
        if (points.Length == 1)
        {
            return Circle(points[0].X, points[0].Y, width / 2f);
        }
        var parts = new Shape[points.Length - 1];
        for (var i = 0; i < parts.Length; i++)
        {
            parts[i] = Line(points[i], points[i + 1], width);
        }
        return Union(parts);
    }

    /// A circular arc stroke; angles in degrees, 0 = right, 90 = down (y points down).
    public static Shape Arc(float cx, float cy, float r, float fromDeg, float toDeg, float width)
    {
        var steps = Math.Max(4, (int)(MathF.Abs(toDeg - fromDeg) / 12f));
        return Stroke(width, ArcPoints(cx, cy, r, r, fromDeg, toDeg, steps));
    }

    public static Vector2[] ArcPoints(float cx, float cy, float rx, float ry, float fromDeg, float toDeg, int steps)
    {
        var pts = new Vector2[steps + 1];
        for (var i = 0; i <= steps; i++)
        {
            var a = (fromDeg + (toDeg - fromDeg) * i / steps) * MathF.PI / 180f;
            pts[i] = new Vector2(cx + MathF.Cos(a) * rx, cy + MathF.Sin(a) * ry);
        }
        return pts;
    }

    public static Shape Ring(float cx, float cy, float outer, float inner) => Subtract(Circle(cx, cy, outer), Circle(cx, cy, inner));

    public static Shape Union(params Shape[] parts) => new UnionShape(parts);

    public static Shape Subtract(Shape from, Shape cut) => new SubtractShape(from, cut);

    public static Shape Intersect(Shape a, Shape b) => new IntersectShape(a, b);

    /// The shape moved, turned (degrees, clockwise) about a centre, and scaled about it.
    public static Shape Transform(Shape s, Vector2 centre, float degrees, float scale = 1f, Vector2 move = default) =>
        new TransformedShape(s, centre, degrees, scale, move);

    /// Grows (positive) or shrinks the shape by a margin: an outline is Subtract(Grow(s, w), s).
    public static Shape Grow(Shape s, float margin) => new GrownShape(s, margin);

    protected static RectF Merge(RectF a, RectF b)
    {
        var x = MathF.Min(a.X, b.X);
        var y = MathF.Min(a.Y, b.Y);
        return new RectF(x, y, MathF.Max(a.Right, b.Right) - x, MathF.Max(a.Bottom, b.Bottom) - y);
    }
}
