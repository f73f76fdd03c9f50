using System.Numerics;
using Zarn.Platform.Scene;

namespace Zarn.Game.Effects;

/// Slides an element's anchored position to a target, in even steps or smoothly, once per frame.
public sealed class MovingItem : Component
{
    /// The element that moves.
    public SceneObject? rectToMove;

    public bool isRunning;

    /// Distance moved per frame in straight mode.
    public float moveStep;

    /// The anchored position to reach.
    public Vector2 targetCoordinates;

    /// Planned duration in seconds; smooth mode smooths over a third of it or so.
    public float time;

    /// Runs when the target is reached.
    public Action? Callback;

    /// Takes this component out of play once the target is reached.
    public bool removeComponentOnSlideEnd;

    public float delay;

    public bool isSmooth;

    private Vector2 speed = Vector2.Zero;

    protected override void Update()
    {
        if (!isRunning || rectToMove == null)
        {
            return;
        }
        if (delay > 0f)
        {
            delay -= Engine.Clock.FixedDeltaTime;
            return;
        }
        var p = rectToMove.AnchoredPosition;
        var g = targetCoordinates;
        rectToMove.AnchoredPosition = isSmooth ? SmoothStep(p, g, Engine.Clock.DeltaTime) : StraightStep(p, g);
        if (Vector2.Distance(rectToMove.AnchoredPosition, g) < 2f)
        {
            isRunning = false;
            rectToMove.AnchoredPosition = g;
            moveStep = 0f;
            Callback?.Invoke();
            if (removeComponentOnSlideEnd)
            {
                SceneObject.RemoveComponent(this);
            }
        }
    }

    private Vector2 StraightStep(Vector2 p, Vector2 g)
    {
        var to = g - p;
        var sq = to.LengthSquared();
        if (sq == 0f || (moveStep >= 0f && sq <= moveStep * moveStep))
        {
            return g;
        }
        return p + to / MathF.Sqrt(sq) * moveStep;
    }

    // Critically damped spring toward the target, carrying its velocity from frame to frame; it never overshoots.
    private Vector2 SmoothStep(Vector2 p, Vector2 g, float dt)
    {
        var s = MathF.Max(0.0001f, time / 3.2f);
        var omega = 2f / s;
        var x = omega * dt;
        var e = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        var c = p - g;
        var q = (speed + omega * c) * dt;
        speed = (speed - omega * q) * e;
        var next = g + (c + q) * e;
        if (Vector2.Dot(g - p, next - g) > 0f)
        {
            next = g;
            speed = Vector2.Zero;
        }
        return next;
    }
}
