using System.Numerics;
using Raylib_cs;
using Zarn.Desktop.Rendering;
using Zarn.Platform.Hosting;

namespace Zarn.Bench;

/// Draws one frame twice, with the still layer kept in its texture and without it, and counts the pixels that
/// differ; the first pairs are saved as PNG files for a look (and ImageMagick's compare).
public sealed class LayerCompare(string folder)
{
    private const int SavedPairs = 4;

    private int _saved;

    public int Frames { get; private set; }

    public int FramesDiffering { get; private set; }

    public long PixelsDiffering { get; private set; }

    public int LayerObjectsMax { get; private set; }

    /// Call between BeginDrawing and EndDrawing instead of the renderer's Draw.
    public unsafe void Frame(SceneRenderer renderer, Engine engine)
    {
        renderer.KeepStillLayer = false;
        Raylib.ClearBackground(Color.Black);
        renderer.Draw(engine, Vector2.Zero);
        Rlgl.DrawRenderBatchActive();
        var direct = Raylib.LoadImageFromScreen();
        renderer.KeepStillLayer = true;
        Raylib.ClearBackground(Color.Black);
        renderer.Draw(engine, Vector2.Zero);
        Rlgl.DrawRenderBatchActive();
        var kept = Raylib.LoadImageFromScreen();
        LayerObjectsMax = Math.Max(LayerObjectsMax, renderer.StillLayerObjects);
        var a = (byte*)direct.Data;
        var b = (byte*)kept.Data;
        long differing = 0;
        for (long i = 0, n = (long)direct.Width * direct.Height; i < n; i++)
        {
            if (a[i * 4] != b[i * 4] || a[i * 4 + 1] != b[i * 4 + 1] || a[i * 4 + 2] != b[i * 4 + 2])
            {
                differing++;
            }
        }
        if (_saved < SavedPairs && renderer.StillLayerObjects > 0)
        {
            _saved++;
            Directory.CreateDirectory(folder);
            Raylib.ExportImage(direct, Path.Combine(folder, $"direct-{_saved}.png"));
            Raylib.ExportImage(kept, Path.Combine(folder, $"kept-{_saved}.png"));
        }
        Frames++;
        FramesDiffering += differing > 0 ? 1 : 0;
        PixelsDiffering += differing;
        Raylib.UnloadImage(direct);
        Raylib.UnloadImage(kept);
    }
}
