namespace Zarn.Desktop.Art;

/// A painted recipe: premultiplied RGBA pixels ready for the GPU, and how to stretch them.
public sealed record PaintedPicture(string Recipe, int PixelWidth, int PixelHeight, byte[] Pixels, float Scale, float NineSlice, bool Placeholder);
