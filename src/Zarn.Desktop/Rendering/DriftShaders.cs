using System.Numerics;
using Raylib_cs;

namespace Zarn.Desktop.Rendering;

/// The two small fragment programs for a drifting picture in the still layer: one draws it shaped by its parent's
/// picture (blended by GL like any quad), the other mixes the layer without the picture and the layer lit all over
/// by it, by the picture's own texels, along its soft edge.
internal sealed class DriftShaders : IDisposable
{
    private const string Common = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        out vec4 finalColor;
        uniform sampler2D texture0;
        uniform sampler2D shape;
        uniform vec4 shapeBox;
        uniform vec4 shapeSlice;
        uniform float useShape;
        uniform float viewHeight;

        vec2 screenPos() { return vec2(gl_FragCoord.x, viewHeight > 0.0 ? viewHeight - gl_FragCoord.y : gl_FragCoord.y); }

        // Nine slices along one axis: the corners keep their size, the middle stretches.
        float sliceAxis(float q, float size, float corner, float border) {
            if (corner <= 0.0) return q / size;
            if (q < corner) return q / corner * border;
            if (q > size - corner) return 1.0 - (size - q) / corner * border;
            return border + (q - corner) / max(size - 2.0 * corner, 0.0001) * (1.0 - 2.0 * border);
        }

        float shapeAlpha(vec2 p) {
            if (useShape < 0.5) return 1.0;
            vec2 size = shapeBox.zw - shapeBox.xy;
            vec2 q = p - shapeBox.xy;
            if (q.x < 0.0 || q.y < 0.0 || q.x >= size.x || q.y >= size.y) return 0.0;
            vec2 uv = vec2(sliceAxis(q.x, size.x, shapeSlice.x, shapeSlice.z), sliceAxis(q.y, size.y, shapeSlice.y, shapeSlice.w));
            return textureLod(shape, uv, 0.0).a;
        }

        """;

    private const string MaskedSource = Common + """
        void main() {
            vec4 c = texture(texture0, fragTexCoord) * fragColor;
            finalColor = c * shapeAlpha(screenPos());
        }
        """;

    private const string BandSource = Common + """
        uniform sampler2D lit;
        uniform sampler2D drift;
        uniform vec4 driftBox;
        uniform vec4 driftUv;
        uniform vec4 clipBox;

        void main() {
            vec2 p = screenPos();
            vec2 t = (p - driftBox.xy) / (driftBox.zw - driftBox.xy);
            float a = texture(drift, mix(driftUv.xy, driftUv.zw, t)).a;
            vec2 lo = max(driftBox.xy, clipBox.xy);
            vec2 hi = min(driftBox.zw, clipBox.zw);
            a = p.x >= lo.x && p.y >= lo.y && p.x < hi.x && p.y < hi.y ? a : 0.0;
            vec3 plain = texture(texture0, fragTexCoord).rgb;
            vec3 full = texture(lit, fragTexCoord).rgb;
            finalColor = vec4(mix(plain, full, a), 1.0);
        }
        """;

    private readonly Shader _masked;
    private readonly Shader _base;
    private readonly Locations _maskedAt;
    private readonly Locations _baseAt;
    private readonly int _lit;
    private readonly int _drift;
    private readonly int _driftBox;
    private readonly int _driftUv;
    private readonly int _clipBox;

    private readonly record struct Locations(int Shape, int ShapeBox, int ShapeSlice, int UseShape, int ViewHeight);

    private DriftShaders(Shader masked, Shader @base)
    {
        _masked = masked;
        _base = @base;
        _maskedAt = Find(masked);
        _baseAt = Find(@base);
        _lit = Raylib.GetShaderLocation(@base, "lit");
        _drift = Raylib.GetShaderLocation(@base, "drift");
        _driftBox = Raylib.GetShaderLocation(@base, "driftBox");
        _driftUv = Raylib.GetShaderLocation(@base, "driftUv");
        _clipBox = Raylib.GetShaderLocation(@base, "clipBox");
    }

    /// Both programs, or null where the GL cannot build them (the picture is then drawn as a plain quad).
    public static DriftShaders? Load()
    {
        var masked = Raylib.LoadShaderFromMemory(null, MaskedSource);
        var @base = Raylib.LoadShaderFromMemory(null, BandSource);
        var fallback = Rlgl.GetShaderIdDefault();
        if (masked.Id != 0 && masked.Id != fallback && @base.Id != 0 && @base.Id != fallback)
        {
            return new DriftShaders(masked, @base);
        }
        Unload(masked);
        Unload(@base);
        return null;
    }

    private static Locations Find(Shader s) => new(Raylib.GetShaderLocation(s, "shape"), Raylib.GetShaderLocation(s, "shapeBox"),
        Raylib.GetShaderLocation(s, "shapeSlice"), Raylib.GetShaderLocation(s, "useShape"), Raylib.GetShaderLocation(s, "viewHeight"));

    /// Starts drawing quads shaped by the parent's picture; end with End.
    public void BeginMasked(in DriftShape shape, float viewHeight)
    {
        Raylib.BeginShaderMode(_masked);
        SetShape(_masked, _maskedAt, shape, viewHeight);
    }

    /// Starts drawing the picture's soft edge: the quads drawn next copy the plain layer (their texture) mixed
    /// with the lit one by the picture's texels there; end with End.
    public void BeginBand(Texture2D lit, Texture2D drift, Vector4 box, Vector4 uv, Vector4 clip, float viewHeight)
    {
        Raylib.BeginShaderMode(_base);
        Raylib.SetShaderValueTexture(_base, _lit, lit);
        Raylib.SetShaderValueTexture(_base, _drift, drift);
        Raylib.SetShaderValue(_base, _baseAt.ViewHeight, viewHeight, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(_base, _driftBox, box, ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(_base, _driftUv, uv, ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(_base, _clipBox, clip, ShaderUniformDataType.Vec4);
    }

    public static void End() => Raylib.EndShaderMode();

    private static void SetShape(Shader s, in Locations at, in DriftShape shape, float viewHeight)
    {
        if (shape.Used)
        {
            Raylib.SetShaderValueTexture(s, at.Shape, shape.Texture);
        }
        Raylib.SetShaderValue(s, at.UseShape, shape.Used ? 1f : 0f, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(s, at.ShapeBox, shape.Box, ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(s, at.ShapeSlice, shape.Slice, ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(s, at.ViewHeight, viewHeight, ShaderUniformDataType.Float);
    }

    private static void Unload(Shader s)
    {
        if (s.Id != 0 && s.Id != Rlgl.GetShaderIdDefault())
        {
            Raylib.UnloadShader(s);
        }
    }

    public void Dispose()
    {
        Unload(_masked);
        Unload(_base);
    }
}

/// The parent's picture a drifting picture is shaped by: its texture, its box on the screen (x0, y0, x1, y1), and
/// its nine-slice corners (across and down in pixels) and borders (in texture units); Used is false for none.
internal readonly record struct DriftShape(bool Used, Texture2D Texture, Vector4 Box, Vector4 Slice);
