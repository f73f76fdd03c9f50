using Zarn.Platform.Mathx;

namespace Zarn.Desktop.Rendering;

/// A colour in bytes with alpha premultiplied, as the renderer blends.
public readonly record struct PColor(byte R, byte G, byte B, byte A)
{
    public static PColor From(Color c)
    {
        var a = Math.Clamp(c.A, 0f, 1f);
        return new PColor(ToByte(c.R * a), ToByte(c.G * a), ToByte(c.B * a), ToByte(a));
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);
}
