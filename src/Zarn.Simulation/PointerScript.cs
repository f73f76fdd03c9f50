using System.Numerics;
using Zarn.Platform.Hosting;
using Zarn.Platform.Scene;

namespace Zarn.Simulation;

/// Pointer input spread over frames, as a hand moves: each step waits a number of frames after the one before.
/// The simulation runs one step at most before each frame, so every frame between two steps is checked.
public sealed class PointerScript
{
    private readonly HeadlessHost _host;
    private readonly Queue<(int Wait, Action Step)> _steps = new();
    private int _waited;

    public PointerScript(HeadlessHost host)
    {
        _host = host;
    }

    public bool Busy => _steps.Count > 0;

    public void Then(int waitFrames, Action step) => _steps.Enqueue((waitFrames, step));

    public void Wait(int frames) => Then(frames, static () => { });

    public void Clear()
    {
        _steps.Clear();
        _waited = 0;
    }

    /// Runs the next step when its wait is over.
    public void BeforeFrame()
    {
        if (_steps.Count == 0)
        {
            return;
        }
        if (_waited < _steps.Peek().Wait)
        {
            _waited++;
            return;
        }
        _waited = 0;
        _steps.Dequeue().Step();
    }

    /// Press and release on a point, one frame apart.
    public void Click(Vector2 canvasPoint, int after = 0)
    {
        Then(after, () => _host.Press(canvasPoint));
        Then(1, () => _host.Release(canvasPoint));
    }

    /// Press, a few moves over as many frames, release; the hooks run when the press, the second move (the drag has
    /// begun by then) and the release are sent.
    public void Drag(Vector2 from, Vector2 delta, int moves, Action? pressed = null, Action? released = null, int after = 0, Action? underway = null)
    {
        Then(after, () =>
        {
            _host.Press(from);
            pressed?.Invoke();
        });
        for (var i = 1; i <= moves; i++)
        {
            var to = from + delta * (i / (float)moves);
            var hook = i == 2 ? underway : null;
            Then(1, () =>
            {
                hook?.Invoke();
                _host.Move(to);
            });
        }
        Then(1, () =>
        {
            _host.Release(from + delta);
            released?.Invoke();
        });
    }

    /// A point of the object that the pointer really reaches: for a card of a fanned hand, the strip that the
    /// next card leaves uncovered. Null when something else lies on top there.
    public Vector2? VisiblePoint(SceneObject target, SceneObject? coveredBy = null)
    {
        var (min, max) = Bounds(target);
        var right = max.X;
        if (coveredBy != null)
        {
            var (nextMin, _) = Bounds(coveredBy);
            right = MathF.Min(right, MathF.Max(min.X + 4f, nextMin.X));
        }
        var point = new Vector2((min.X + right) / 2f, (min.Y + max.Y) / 2f);
        return Hits(point, target) ? point : null;
    }

    /// Whether the top-most object under the point is the target or inside it.
    public bool Hits(Vector2 canvasPoint, SceneObject target)
    {
        for (var o = _host.Engine.Events.Raycast(canvasPoint); o != null; o = o.Parent)
        {
            if (o == target)
            {
                return true;
            }
        }
        return false;
    }

    private static (Vector2 Min, Vector2 Max) Bounds(SceneObject o)
    {
        var r = o.LocalRect;
        var m = o.LocalToCanvas;
        var a = m.Apply(new Vector2(r.X, r.Y));
        var b = m.Apply(new Vector2(r.Right, r.Bottom));
        return (Vector2.Min(a, b), Vector2.Max(a, b));
    }
}
