using System.Numerics;
using Raylib_cs;
using Zarn.Desktop.Art;
using Zarn.Desktop.Hosting;
using Zarn.Desktop.Rendering;
using Zarn.Game.Menu;
using Zarn.Game.Scene;
using Zarn.Platform.Hosting;
using Zarn.Platform.Logging;
using Zarn.Platform.Scene;
using Zarn.Platform.Widgets;
using Zarn.Simulation;
using Image = Zarn.Platform.Widgets.Image;

namespace Zarn.Desktop.Tests;

/// Pictures are painted when first drawn, at the size they are drawn, in a real window on a virtual display:
/// every picture the renderer asks for is there once start-up settles, never smaller than it is shown, with
/// smaller levels only where it is drawn smaller; the hour's sky is painted and the other times' are not; a
/// picture drawn larger later is painted again at that size, and the kept frame shows the new painting.
[Trait("Category", "Window")]
[Collection(WindowCollection.Name)]
public class ShownSizeTests
{
    [SkippableTheory]
    [InlineData(12, DayTheme.Day)]
    [InlineData(23, DayTheme.Night)]
    public void Pictures_are_painted_when_first_drawn_at_the_size_shown(int hour, DayTheme theme)
    {
        using var window = InProcessWindow.Open("Zarn shown size test");
        var log = new MemoryLog();
        using var simulation = new TableSimulation(new GameSettings(), seed: 9, new DateTime(2026, 1, 1, hour, 0, 0), dataDir: null);
        var engine = simulation.Host.Engine;
        engine.Canvas.SetScreenSize(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        using var atlas = new PictureAtlas(PainterRegistry.Default, log);
        // Nothing painted ahead: every picture is painted when the renderer first asks for it.
        using var fonts = FontSet.Load(FontSet.Prepare(FontSet.Locate("sans")), FontSet.Prepare(FontSet.Locate("sans:bold")), log);
        var renderer = new SceneRenderer(atlas, fonts);
        var compare = new LayerCompare(null);

        void Frames(int count, bool compared = false)
        {
            for (var i = 0; i < count; i++)
            {
                simulation.Step();
                atlas.UploadPainted(50);
                Raylib.BeginDrawing();
                Raylib.ClearBackground(Raylib_cs.Color.Black);
                if (compared && i % 10 == 9)
                {
                    compare.Frame(renderer, engine);
                }
                else
                {
                    renderer.Draw(engine, Vector2.Zero);
                }
                Raylib.EndDrawing();
            }
        }

        Frames(300);
        var shown = Shown(engine).Where(s => atlas.Peek(s.Picture) != null).ToList();
        Assert.True(shown.Count > 10, $"only {shown.Count} pictures drawn on the home screen");
        var problems = new List<string>();
        foreach (var (picture, width, height) in shown)
        {
            var tex = atlas.Peek(picture)!;
            if (!tex.Ready)
            {
                problems.Add($"{picture.Recipe}: not painted");
                continue;
            }
            if (tex.SliceUnits > 0f)
            {
                continue;
            }
            // Never stretched beyond its painting (a blur), and filtered through smaller levels where drawn
            // clearly smaller than painted (else its edges alias). A picture with no sharp edge (a starless sky) is
            // painted at its fraction of that and enlarged.
            var most = PictureAtlas.ScaleToPaint(float.MaxValue, picture.Width, picture.Height);
            var detail = PainterRegistry.Default.DetailScale(picture.Recipe, 1f);
            if (tex.Texture.Width < detail * MathF.Min(width, picture.Width * most) - 1f || tex.Texture.Height < detail * MathF.Min(height, picture.Height * most) - 1f)
            {
                problems.Add($"{picture.Recipe}: painted {tex.Texture.Width}x{tex.Texture.Height}, shown {width:0}x{height:0}");
            }
            if (!tex.HasLevels && (width < tex.Texture.Width * PictureAtlas.ShrinkWithoutLevels || height < tex.Texture.Height * PictureAtlas.ShrinkWithoutLevels))
            {
                problems.Add($"{picture.Recipe}: painted {tex.Texture.Width}x{tex.Texture.Height} without smaller levels, shown {width:0}x{height:0}");
            }
        }
        Assert.Empty(problems);

        // The hour's sky is painted; another time's only when it is shown.
        var skies = ArtCatalogue.InScene(engine.Root, activeOnly: false).Where(p => p.Recipe.StartsWith("sky:", StringComparison.Ordinal)).ToList();
        var painted = skies.Where(p => atlas.Peek(p) is { Ready: true }).ToList();
        var hourSky = Assert.Single(painted);
        Assert.Contains(hourSky, ArtCatalogue.ForTheme(engine.Root, theme));
        Assert.Equal(4, skies.Count);

        // A picture drawn twice as large is painted again at that size, and the kept frame shows it.
        var (grown, before) = shown.Where(s => atlas.Peek(s.Picture) is { SliceUnits: 0f, Ready: true } t && s.Width >= t.Texture.Width - 1f
                && s.Width >= 20f && 2f * s.Width <= s.Picture.Width * PictureAtlas.MaxScale)
            .OrderBy(s => s.Width)
            .Select(s => (s.Picture, Width: atlas.Peek(s.Picture)!.Texture.Width))
            .First();
        var repaints = atlas.Repaints;
        foreach (var o in ImagesOf(engine.Root, grown))
        {
            o.LocalScale *= 2f;
        }
        Frames(60, compared: true);
        var after = atlas.Peek(grown)!;
        Assert.True(after.Texture.Width >= 2 * before - PictureAtlas.PixelStep, $"{grown.Recipe} painted {after.Texture.Width} px wide after growing from {before}");
        Assert.True(atlas.Repaints > repaints);
        Assert.True(compare.Frames >= 5);
        Assert.Equal(0, compare.FramesDiffering);
    }

    // Every whole picture on an active image, and its size on the screen (as the renderer draws it).
    private static IEnumerable<(Picture Picture, float Width, float Height)> Shown(Engine engine)
    {
        var found = new Dictionary<Picture, (float, float)>();
        Walk(engine.Root);
        return found.Select(p => (p.Key, p.Value.Item1, p.Value.Item2));

        void Walk(SceneObject o)
        {
            if (!o.ActiveInHierarchy)
            {
                return;
            }
            if (o.GetComponent<Image>() is { Picture: { } picture, PreserveAspect: false } image && image.Color.A > 0f)
            {
                var m = o.LocalToCanvas;
                var scale = engine.Canvas.ScaleFactor;
                var w = MathF.Abs(o.LocalRect.Width) * MathF.Sqrt(m.M11 * m.M11 + m.M12 * m.M12) * scale;
                var h = MathF.Abs(o.LocalRect.Height) * MathF.Sqrt(m.M21 * m.M21 + m.M22 * m.M22) * scale;
                found.TryGetValue(picture, out var seen);
                found[picture] = (MathF.Max(seen.Item1, w), MathF.Max(seen.Item2, h));
            }
            for (var i = 0; i < o.ChildCount; i++)
            {
                Walk(o.GetChild(i));
            }
        }
    }

    private static IEnumerable<SceneObject> ImagesOf(SceneObject o, Picture picture)
    {
        if (o.ActiveInHierarchy && o.GetComponent<Image>() is { } image && image.Picture == picture)
        {
            yield return o;
        }
        for (var i = 0; i < o.ChildCount; i++)
        {
            foreach (var c in ImagesOf(o.GetChild(i), picture))
            {
                yield return c;
            }
        }
    }
}
