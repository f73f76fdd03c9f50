using System.Numerics;
using Zarn.Game.Scene;
using Zarn.Platform.Hosting;
using Zarn.Platform.Mathx;
using Zarn.Platform.Scene;
using Zarn.Platform.Widgets;

namespace Zarn.E2E.Tests;

/// The game's scene built on the headless host with the program's own settings: where each control lies on the
/// 1280 x 720 canvas and which colour it is painted in, so the play test clicks and looks where the game draws.
public sealed class SceneLayout
{
    public SceneLayout(GameSettings settings)
    {
        var host = new HeadlessHost();
        Scene = ZarnScene.Build(host.Engine, new GameServices { Settings = settings });
    }

    public ZarnScene Scene { get; }

    public SceneObject Find(SceneObject under, string name) =>
        under.FindDeep(name) ?? throw new InvalidOperationException($"No object '{name}' under {under.Path}.");

    public static (Vector2 Min, Vector2 Max) Bounds(SceneObject o)
    {
        var r = o.LocalRect;
        var m = o.LocalToCanvas;
        var a = m.Apply(new Vector2(r.X, r.Y));
        var b = m.Apply(new Vector2(r.Right, r.Bottom));
        return (Vector2.Min(a, b), Vector2.Max(a, b));
    }

    public static Vector2 Center(SceneObject o)
    {
        var (min, max) = Bounds(o);
        return (min + max) / 2f;
    }

    /// A point just inside the left edge, halfway down: on a button, clear of its centred caption.
    public static Vector2 LeftInside(SceneObject o, float inset = 10f, float down = 0.5f)
    {
        var (min, max) = Bounds(o);
        return new Vector2(min.X + inset, min.Y + (max.Y - min.Y) * down);
    }

    public static Color ColourOf(SceneObject o) =>
        o.GetComponent<Image>()?.Color ?? o.GetComponent<Label>()?.Color ?? throw new InvalidOperationException($"{o.Path} has no image or label.");
}
