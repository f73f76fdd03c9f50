using System.Numerics;
using Zarn.Platform.Input;
using Zarn.Platform.Scene;

namespace Zarn.Platform.Hosting;

/// The game loop without window, sound or network: tests and simulations step frames exactly and inject
/// pointer events at canvas points or on named objects.
public sealed class HeadlessHost
{
    public HeadlessHost(EngineOptions? options = null, int screenWidth = 1280, int screenHeight = 720)
    {
        Engine = new Engine(options);
        Engine.Canvas.SetScreenSize(screenWidth, screenHeight);
    }

    public Engine Engine { get; }

    /// Real duration of one stepped frame.
    public float FrameSeconds { get; set; } = 1f / 60f;

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            Engine.Frame(FrameSeconds);
        }
    }

    public void Step(int frames, float frameSeconds)
    {
        for (var i = 0; i < frames; i++)
        {
            Engine.Frame(frameSeconds);
        }
    }

    /// Steps frames until this many seconds of frame time (unscaled, so it also ends at time scale 0) have passed.
    public void RunSeconds(float seconds)
    {
        var end = Engine.Clock.UnscaledTime + seconds;
        while (Engine.Clock.UnscaledTime + 1e-9 < end)
        {
            Engine.Frame(FrameSeconds);
        }
    }

    /// Steps until the condition holds or the time runs out; tells which.
    public bool RunUntil(Func<bool> condition, float maxSeconds)
    {
        var end = Engine.Clock.UnscaledTime + maxSeconds;
        while (!condition())
        {
            if (Engine.Clock.UnscaledTime >= end)
            {
                return false;
            }
            Engine.Frame(FrameSeconds);
        }
        return true;
    }

    public Vector2 ToScreen(Vector2 canvasPoint) => Engine.Canvas.CanvasToScreen(canvasPoint);

    /// Centre of an object's rectangle in canvas space.
    public static Vector2 CenterOf(SceneObject o)
    {
        var r = o.LocalRect;
        return o.LocalToCanvas.Apply(r.Center);
    }

    public void Press(Vector2 canvasPoint) => Engine.Events.Enqueue(new InputEvent(InputEventKind.PointerDown, ToScreen(canvasPoint)));

    public void Move(Vector2 canvasPoint) => Engine.Events.Enqueue(new InputEvent(InputEventKind.PointerMove, ToScreen(canvasPoint)));

    public void Release(Vector2 canvasPoint) => Engine.Events.Enqueue(new InputEvent(InputEventKind.PointerUp, ToScreen(canvasPoint)));

    /// Press, one frame, release, one frame.
    public void Click(Vector2 canvasPoint)
    {
        Press(canvasPoint);
        Step();
        Release(canvasPoint);
        Step();
    }

    public void Click(SceneObject o) => Click(CenterOf(o));

    /// Clicks the object at a path from the root, or failing that the first object of that name.
    public void Click(string pathOrName) => Click(Require(pathOrName));

    /// Presses on the object, moves by the canvas delta in even steps (one frame each) and releases.
    public void Drag(SceneObject o, Vector2 canvasDelta, int steps = 6) => Drag(CenterOf(o), canvasDelta, steps);

    public void Drag(Vector2 from, Vector2 canvasDelta, int steps = 6)
    {
        Press(from);
        Step();
        for (var i = 1; i <= steps; i++)
        {
            Move(from + canvasDelta * (i / (float)steps));
            Step();
        }
        Release(from + canvasDelta);
        Step();
    }

    public void Type(string text)
    {
        Engine.Events.Enqueue(new InputEvent(InputEventKind.Text, default, text));
        Step();
    }

    public void Key(Key key)
    {
        Engine.Events.Enqueue(new InputEvent(InputEventKind.Key, default, Key: key));
        Step();
    }

    public SceneObject Require(string pathOrName) =>
        Engine.Find(pathOrName) ?? Engine.FindDeep(pathOrName) ?? throw new InvalidOperationException($"No object '{pathOrName}' in the scene.");
}
