namespace Zarn.Desktop.Art;

/// A painted recipe: premultiplied RGBA pixels ready for the GPU, and how to stretch them.
public sealed record PaintedPicture(string Recipe, int PixelWidth, int PixelHeight, byte[] Pixels, float Scale, float NineSlice, bool Placeholder)
{
    /// The pixels followed by their smaller levels, made off the main thread before upload.
    public (byte[] Data, int Levels)? Chain { get; set; }

    /// No pixel lets anything beneath show through.
    public bool Opaque { get; set; }

    /// Texels in from every edge beyond which every pixel is opaque; -1 when even the middle is not.
    public int OpaqueInset { get; set; } = -1;

    /// Where each drawn patch has visible pixels (see ContentBounds.Patches).
    public float[]? Content { get; set; }
}
