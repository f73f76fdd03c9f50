using System.Numerics;

namespace Zarn.Platform.Mathx;

/// A 2D affine transform (rotation, scale, translation) from an object's local space to canvas space.
public readonly struct Affine2
{
    public readonly float M11, M12, M21, M22, Tx, Ty;

    public Affine2(float m11, float m12, float m21, float m22, float tx, float ty)
    {
        M11 = m11; M12 = m12; M21 = m21; M22 = m22; Tx = tx; Ty = ty;
    }

    public static Affine2 Identity => new(1, 0, 0, 1, 0, 0);

    /// Translation, then rotation (degrees, positive turns clockwise on screen since y points down), then scale.
    public static Affine2 Trs(Vector2 t, float degrees, Vector2 s)
    {
        var r = degrees * (MathF.PI / 180f);
        var c = MathF.Cos(r);
        var n = MathF.Sin(r);
        return new(c * s.X, n * s.X, -n * s.Y, c * s.Y, t.X, t.Y);
    }

    public Vector2 Apply(Vector2 p) => new(p.X * M11 + p.Y * M21 + Tx, p.X * M12 + p.Y * M22 + Ty);

    public Vector2 ApplyVector(Vector2 v) => new(v.X * M11 + v.Y * M21, v.X * M12 + v.Y * M22);

    /// Composition: first this, then outer.
    public Affine2 Then(Affine2 outer) => new(
        M11 * outer.M11 + M12 * outer.M21,
        M11 * outer.M12 + M12 * outer.M22,
        M21 * outer.M11 + M22 * outer.M21,
        M21 * outer.M12 + M22 * outer.M22,
        Tx * outer.M11 + Ty * outer.M21 + outer.Tx,
        Tx * outer.M12 + Ty * outer.M22 + outer.Ty);

    public float Determinant => M11 * M22 - M12 * M21;

    public bool TryInvert(out Affine2 inverse)
    {
        var det = Determinant;
        if (MathF.Abs(det) < 1e-12f)
        {
            inverse = Identity;
            return false;
        }
        var id = 1f / det;
        var i11 = M22 * id;
        var i12 = -M12 * id;
        var i21 = -M21 * id;
        var i22 = M11 * id;
        inverse = new(i11, i12, i21, i22, -(Tx * i11 + Ty * i21), -(Tx * i12 + Ty * i22));
        return true;
    }

    /// Rotation in degrees encoded in the transform (ignores shear).
    public float RotationDegrees => MathF.Atan2(M12, M11) * (180f / MathF.PI);

    public Vector2 Scale => new(MathF.Sqrt(M11 * M11 + M12 * M12), MathF.Sqrt(M21 * M21 + M22 * M22));
}
