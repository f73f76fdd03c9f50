using System.Numerics;
using System.Runtime.CompilerServices;
using Zarn.Platform.Mathx;

namespace Zarn.Desktop.Art;

internal sealed class CircleShape(Vector2 c, float r) : Shape
{
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override float Distance(Vector2 p) => Vector2.Distance(p, c) - r;

    public override RectF Bounds => new(c.X - r, c.Y - r, 2 * r, 2 * r);
}

internal sealed class EllipseShape(Vector2 c, Vector2 r) : Shape
{
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override float Distance(Vector2 p)
    {
        // A close approximation of the true distance, exact on the axes; good enough for edge smoothing.
        var q = p - c;
        var k0 = (q / r).Length();
        var k1 = (q / (r * r)).Length();
        return k1 < 1e-6f ? -MathF.Min(r.X, r.Y) : k0 * (k0 - 1f) / k1;
    }

    public override RectF Bounds => new(c.X - r.X, c.Y - r.Y, 2 * r.X, 2 * r.Y);
}

internal sealed class RoundRectShape(float x, float y, float w, float h, float radius) : Shape
{
    private readonly Vector2 _centre = new(x + w / 2f, y + h / 2f);
    private readonly Vector2 _half = new(w / 2f, h / 2f);
    private readonly float _r = Math.Clamp(radius, 0f, MathF.Min(w, h) / 2f);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override float Distance(Vector2 p)
    {
        var q = Vector2.Abs(p - _centre) - _half + new Vector2(_r, _r);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - _r;
    }

    public override RectF Bounds => new(x, y, w, h);
}

internal sealed class CapsuleShape(Vector2 a, Vector2 b, float r) : Shape
{
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override float Distance(Vector2 p)
    {
        var pa = p - a;
        var ba = b - a;
        var len = Vector2.Dot(ba, ba);
        var h = len < 1e-9f ? 0f : Math.Clamp(Vector2.Dot(pa, ba) / len, 0f, 1f);
        return (pa - ba * h).Length() - r;
    }

    public override RectF Bounds
    {
        get
        {
            var x = MathF.Min(a.X, b.X) - r;
            var y = MathF.Min(a.Y, b.Y) - r;
            return new RectF(x, y, MathF.Max(a.X, b.X) + r - x, MathF.Max(a.Y, b.Y) + r - y);
        }
    }
}

internal sealed class PolygonShape : Shape
{
    private readonly Vector2[] _v;

    public PolygonShape(Vector2[] v)
    {
        _v = v;
        Bounds = RectF.Enclosing(v);
    }

    public override RectF Bounds { get; }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override float Distance(Vector2 p)
    {
        var v = _v;
        var d = Vector2.DistanceSquared(p, v[0]);
        var s = 1f;
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
        {
            var e = v[j] - v[i];
            var w = p - v[i];
            var b = w - e * Math.Clamp(Vector2.Dot(w, e) / Vector2.Dot(e, e), 0f, 1f);
            d = MathF.Min(d, Vector2.Dot(b, b));
            var c1 = p.Y >= v[i].Y;
            var c2 = p.Y < v[j].Y;
            var c3 = e.X * w.Y > e.Y * w.X;
            if ((c1 && c2 && c3) || (!c1 && !c2 && !c3))
            {
                s = -s;
            }
        }
        return s * MathF.Sqrt(d);
    }
}

internal sealed class UnionShape : Shape
{
    private readonly Shape[] _parts;

    public UnionShape(Shape[] parts)
    {
        _parts = parts;
        var b = parts[0].Bounds;
        for (var i = 1; i < parts.Length; i++)
        {
            b = Merge(b, parts[i].Bounds);
        }
        Bounds = b;
    }

    public override RectF Bounds { get; }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override float Distance(Vector2 p)
    {
        var d = float.MaxValue;
        foreach (var s in _parts)
        {
            d = MathF.Min(d, s.Distance(p));
        }
        return d;
    }
}

internal sealed class SubtractShape(Shape from, Shape cut) : Shape
{
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override float Distance(Vector2 p) => MathF.Max(from.Distance(p), -cut.Distance(p));

    public override RectF Bounds => from.Bounds;
}

internal sealed class IntersectShape(Shape a, Shape b) : Shape
{
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override float Distance(Vector2 p) => MathF.Max(a.Distance(p), b.Distance(p));

    public override RectF Bounds => a.Bounds;
}

internal sealed class GrownShape(Shape s, float margin) : Shape
{
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override float Distance(Vector2 p) => s.Distance(p) - margin;

    public override RectF Bounds
    {
        get
        {
            var b = s.Bounds;
            var m = MathF.Max(0f, margin);
            return new RectF(b.X - m, b.Y - m, b.Width + 2 * m, b.Height + 2 * m);
        }
    }
}

internal sealed class TransformedShape : Shape
{
    private readonly Shape _s;
    private readonly Vector2 _centre;
    private readonly Vector2 _move;
    private readonly float _cos;
    private readonly float _sin;
    private readonly float _scale;

    public TransformedShape(Shape s, Vector2 centre, float degrees, float scale, Vector2 move)
    {
        _s = s;
        _centre = centre;
        _move = move;
        var a = degrees * MathF.PI / 180f;
        _cos = MathF.Cos(a);
        _sin = MathF.Sin(a);
        _scale = scale;
        var b = s.Bounds;
        Span<Vector2> corners = stackalloc Vector2[]
        {
            Forward(new(b.X, b.Y)), Forward(new(b.Right, b.Y)), Forward(new(b.X, b.Bottom)), Forward(new(b.Right, b.Bottom)),
        };
        Bounds = RectF.Enclosing(corners);
    }

    public override RectF Bounds { get; }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override float Distance(Vector2 p)
    {
        var q = (p - _move - _centre) / _scale;
        var local = new Vector2(q.X * _cos + q.Y * _sin, -q.X * _sin + q.Y * _cos) + _centre;
        return _s.Distance(local) * _scale;
    }

    private Vector2 Forward(Vector2 p)
    {
        var q = (p - _centre) * _scale;
        return new Vector2(q.X * _cos - q.Y * _sin, q.X * _sin + q.Y * _cos) + _centre + _move;
    }
}
