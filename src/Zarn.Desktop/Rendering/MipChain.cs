using System.Runtime.CompilerServices;

namespace Zarn.Desktop.Rendering;

/// Builds a texture's smaller levels on the CPU (a box filter over premultiplied pixels of any channel count), so
/// uploading a picture never waits on the GPU driver's own mipmap pass, which is slow to start on software renderers.
public static class MipChain
{
    /// The image followed by each half-size level down to 1 x 1, in the layout raylib uploads; and the level count.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static (byte[] Data, int Levels) Build(byte[] pixels, int width, int height, int channels = 4)
    {
        var total = 0;
        var levels = 0;
        for (int w = width, h = height; ; w = Math.Max(1, w / 2), h = Math.Max(1, h / 2))
        {
            total += w * h * channels;
            levels++;
            if (w == 1 && h == 1)
            {
                break;
            }
        }
        var data = new byte[total];
        Buffer.BlockCopy(pixels, 0, data, 0, width * height * channels);
        var src = 0;
        var dst = width * height * channels;
        int sw = width, sh = height;
        for (var level = 1; level < levels; level++)
        {
            var dw = Math.Max(1, sw / 2);
            var dh = Math.Max(1, sh / 2);
            for (var y = 0; y < dh; y++)
            {
                var y0 = Math.Min(sh - 1, 2 * y);
                var y1 = Math.Min(sh - 1, 2 * y + 1);
                for (var x = 0; x < dw; x++)
                {
                    var x0 = Math.Min(sw - 1, 2 * x);
                    var x1 = Math.Min(sw - 1, 2 * x + 1);
                    var a = src + (y0 * sw + x0) * channels;
                    var b = src + (y0 * sw + x1) * channels;
                    var c = src + (y1 * sw + x0) * channels;
                    var d = src + (y1 * sw + x1) * channels;
                    var o = dst + (y * dw + x) * channels;
                    for (var k = 0; k < channels; k++)
                    {
                        data[o + k] = (byte)((data[a + k] + data[b + k] + data[c + k] + data[d + k] + 2) >> 2);
                    }
                }
            }
            src = dst;
            dst += dw * dh * channels;
            sw = dw;
            sh = dh;
        }
        return (data, levels);
    }
}
