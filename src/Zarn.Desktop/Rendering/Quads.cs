using System.Numerics;
using Raylib_cs;
using Zarn.Platform.Mathx;

namespace Zarn.Desktop.Rendering;

/// Textured quads (and triangles drawn as quads) through raylib's batcher, each corner placed by an affine transform, so rotation,
/// scale and clipping all come down to choosing corners and texture coordinates.
public static class Quads
{
    /// Quads and triangles handed to the batcher since the program started (a figure for the bench).
    public static long Drawn { get; private set; }

    /// Draws the local rectangle (x0,y0)-(x1,y1) mapped through m, sampling (u0,v0)-(u1,v1); colour premultiplied.
    public static void Draw(uint texture, in Affine2 m, float x0, float y0, float x1, float y1, float u0, float v0, float u1, float v1, PColor c)
    {
        if (c.A == 0 || x1 <= x0 || y1 <= y0)
        {
            return;
        }
        Drawn++;
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(texture);
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Vertex(m, x0, y0, u0, v0);
        Vertex(m, x0, y1, u0, v1);
        Vertex(m, x1, y1, u1, v1);
        Vertex(m, x1, y0, u1, v0);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// Draws one triangle given in local coordinates with texture coordinates per corner.
    public static void Triangle(uint texture, in Affine2 m, Vector2 a, Vector2 ua, Vector2 b, Vector2 ub, Vector2 c, Vector2 uc, PColor col)
    {
        // As a quad with its last corner doubled: raylib's batcher forgets the texture when the drawing mode
        // changes, so everything stays in one mode.
        Drawn++;
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(texture);
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.Color4ub(col.R, col.G, col.B, col.A);
        Vertex(m, a.X, a.Y, ua.X, ua.Y);
        Vertex(m, b.X, b.Y, ub.X, ub.Y);
        Vertex(m, c.X, c.Y, uc.X, uc.Y);
        Vertex(m, c.X, c.Y, uc.X, uc.Y);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void Vertex(in Affine2 m, float x, float y, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex2f(x * m.M11 + y * m.M21 + m.Tx, x * m.M12 + y * m.M22 + m.Ty);
    }
}
