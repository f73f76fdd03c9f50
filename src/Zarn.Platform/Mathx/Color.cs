namespace Zarn.Platform.Mathx;

/// A colour with straight alpha, each channel 0..1 in 32-bit floats.
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static Color White => new(1f, 1f, 1f, 1f);
    public static Color Black => new(0f, 0f, 0f, 1f);
    public static Color Clear => new(0f, 0f, 0f, 0f);
    public static Color Red => new(1f, 0f, 0f, 1f);
    public static Color Grey => new(0.5f, 0.5f, 0.5f, 1f);

    /// Builds a colour from 0..255 channels, the way designers hand them over.
    public static Color FromBytes(int r, int g, int b, int a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// Parses "#RRGGBB" or "#RRGGBBAA".
    public static Color Hex(string hex)
    {
        var s = hex.TrimStart('#');
        int r = Convert.ToInt32(s[..2], 16), g = Convert.ToInt32(s[2..4], 16), b = Convert.ToInt32(s[4..6], 16);
        var a = s.Length >= 8 ? Convert.ToInt32(s[6..8], 16) : 255;
        return FromBytes(r, g, b, a);
    }

    public Color WithAlpha(float a) => new(R, G, B, a);

    public static Color Lerp(Color a, Color b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
    }

    public static Color operator *(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);
}
