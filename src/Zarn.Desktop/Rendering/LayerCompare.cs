using System.Numerics;
using Raylib_cs;
using Zarn.Platform.Hosting;

namespace Zarn.Desktop.Rendering;

/// Draws one frame twice, with the still layer or the kept frame in their textures and the covered cards of a
/// stack left out, and with every object drawn whole, and counts
/// the pixels that differ (where the still layer was kept round a drifting picture, a pixel at most two levels off
/// in a channel is counted apart, as rounded: along the picture's soft edge the frame mixes the layer without it
/// and the layer lit all over, rounding once where drawing directly rounds after the picture and again after each
/// still thing over it); with a folder, the first pairs are saved as PNG files for a look (and ImageMagick's
/// compare). For the bench's probe and the window tests.
public sealed class LayerCompare(string? folder)
{
    private const int SavedPairs = 4;

    private int _saved;
    private int _savedKept;

    public int Frames { get; private set; }

    public int FramesDiffering { get; private set; }

    public long PixelsDiffering { get; private set; }

    /// Pixels one or two levels off in frames drawn round a drifting picture (not in PixelsDiffering).
    public long PixelsRounded { get; private set; }

    public int LayerObjectsMax { get; private set; }

    /// Frames compared that were drawn from the kept frame (the menus) rather than the still layer.
    public int KeptFrames { get; private set; }

    /// Call between BeginDrawing and EndDrawing instead of the renderer's Draw; returns the pixels that differ.
    public unsafe long Frame(SceneRenderer renderer, Engine engine)
    {
        renderer.KeepStillLayer = false;
        renderer.SkipCovered = false;
        Raylib.ClearBackground(Color.Black);
        renderer.Draw(engine, Vector2.Zero);
        Rlgl.DrawRenderBatchActive();
        var direct = Raylib.LoadImageFromScreen();
        renderer.KeepStillLayer = true;
        renderer.SkipCovered = true;
        Raylib.ClearBackground(Color.Black);
        renderer.Draw(engine, Vector2.Zero);
        Rlgl.DrawRenderBatchActive();
        var kept = Raylib.LoadImageFromScreen();
        LayerObjectsMax = Math.Max(LayerObjectsMax, renderer.StillLayerObjects);
        var fromKept = renderer.KeptFramePixels >= 0;
        KeptFrames += fromKept ? 1 : 0;
        var a = (byte*)direct.Data;
        var b = (byte*)kept.Data;
        long differing = 0;
        long rounded = 0;
        var drift = renderer.StillLayerDrift;
        for (long i = 0, n = (long)direct.Width * direct.Height; i < n; i++)
        {
            var most = Math.Max(Math.Abs(a[i * 4] - b[i * 4]), Math.Max(Math.Abs(a[i * 4 + 1] - b[i * 4 + 1]), Math.Abs(a[i * 4 + 2] - b[i * 4 + 2])));
            if (most <= 2 && most > 0 && drift)
            {
                rounded++;
            }
            else if (most > 0)
            {
                differing++;
            }
        }
        if (folder != null && (_saved < SavedPairs && renderer.StillLayerObjects > 0 || _savedKept < SavedPairs && fromKept))
        {
            var name = fromKept ? $"frame-{++_savedKept}" : $"{++_saved}";
            Directory.CreateDirectory(folder);
            Raylib.ExportImage(direct, Path.Combine(folder, $"direct-{name}.png"));
            Raylib.ExportImage(kept, Path.Combine(folder, $"kept-{name}.png"));
        }
        Frames++;
        FramesDiffering += differing > 0 ? 1 : 0;
        PixelsDiffering += differing;
        PixelsRounded += rounded;
        Raylib.UnloadImage(direct);
        Raylib.UnloadImage(kept);
        return differing;
    }
}
