using Raylib_cs;

namespace Zarn.Desktop.Art;

/// Paints every catalogue picture onto one PNG sheet (no window needed), to look at the art at once.
public static class ArtSheet
{
    private const int Cell = 150;
    private const int Columns = 13;

    public static int Write(string path)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var pictures = ArtCatalogue.Known().ToList();
        var rows = (pictures.Count + Columns - 1) / Columns;
        var sheet = new PixelCanvas(Columns * Cell, rows * Cell, 1f);
        sheet.Clear(Zarn.Platform.Mathx.Color.FromBytes(38, 92, 70));
        var painted = pictures.AsParallel().AsOrdered().Select(p => PainterRegistry.Default.Paint(p.Recipe, p.Width, p.Height)).ToList();
        var bytes = sheet.ToRgba();
        for (var i = 0; i < pictures.Count; i++)
        {
            var p = pictures[i];
            var fit = Math.Min((Cell - 10f) / p.Width, (Cell - 10f) / p.Height);
            var w = p.Width * fit;
            var h = p.Height * fit;
            var x = i % Columns * Cell + (Cell - w) / 2f;
            var y = i / Columns * Cell + (Cell - h) / 2f;
            Blit(bytes, sheet.PixelWidth, painted[i], x, y, w, h);
        }
        return Export(bytes, sheet.PixelWidth, sheet.PixelHeight, path) ? 0 : 1;
    }

    /// Writes premultiplied RGBA pixels as a PNG through raylib's image functions.
    public static unsafe bool Export(byte[] rgba, int width, int height, string path)
    {
        fixed (byte* data = rgba)
        {
            var image = new Image { Data = data, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            if (!Raylib.ExportImage(image, path))
            {
                Console.Error.WriteLine($"zarn: could not write {path}.");
                return false;
            }
        }
        return true;
    }

    // Nearest-sample copy, composited over the sheet; the sheet is for eyes, not for the game.
    private static void Blit(byte[] dst, int dstWidth, PaintedPicture src, float x, float y, float w, float h)
    {
        var dstHeight = dst.Length / 4 / dstWidth;
        for (var py = 0; py < (int)h; py++)
        {
            for (var px = 0; px < (int)w; px++)
            {
                var sx = Math.Min(src.PixelWidth - 1, (int)((px + 0.5f) / w * src.PixelWidth));
                var sy = Math.Min(src.PixelHeight - 1, (int)((py + 0.5f) / h * src.PixelHeight));
                var si = (sy * src.PixelWidth + sx) * 4;
                var dx = (int)x + px;
                var dy = (int)y + py;
                if (dx >= dstWidth || dy >= dstHeight)
                {
                    continue;
                }
                var di = (dy * dstWidth + dx) * 4;
                var a = src.Pixels[si + 3] / 255f;
                for (var k = 0; k < 4; k++)
                {
                    dst[di + k] = (byte)Math.Min(255, src.Pixels[si + k] + dst[di + k] * (1f - a));
                }
            }
        }
    }
}
