using System.Numerics;
using Zarn.Platform.Scene;

namespace Zarn.Platform.Widgets;

/// Plays one of a few named looping motions on its object's drawing (not its position):
/// "pulse" (breathing scale), "bob" (up and down), "point" (a nudge along Direction), "spin", "wiggle".
public sealed class AnimationPlayer : Component
{
    private float _t;

    public string? Current { get; private set; }

    public bool IsPlaying => Current != null;

    /// Loops per second.
    public float Speed { get; set; } = 1.5f;

    /// Size of the motion: canvas units for bob and point, a share of the size for pulse, degrees for wiggle.
    public float Amplitude { get; set; } = 10f;

    /// Direction of "point", in canvas units (normalised when used).
    public Vector2 Direction { get; set; } = new(0f, 1f);

    /// Clip to start when the object becomes active, if any.
    public string? PlayOnEnable { get; set; }

    public static readonly IReadOnlyList<string> ClipNames = new[] { "pulse", "bob", "point", "spin", "wiggle" };

    public void Play(string clip)
    {
        if (!ClipNames.Contains(clip))
        {
            throw new ArgumentException($"Unknown animation '{clip}'.", nameof(clip));
        }
        Current = clip;
        _t = 0;
    }

    public void Stop()
    {
        Current = null;
        Reset();
    }

    protected internal override void OnEnable()
    {
        if (PlayOnEnable != null)
        {
            Play(PlayOnEnable);
        }
    }

    protected internal override void OnDisable() => Reset();

    protected internal override void LateUpdate()
    {
        if (Current == null)
        {
            return;
        }
        _t += Engine.Clock.DeltaTime * Speed;
        _t -= MathF.Floor(_t);
        var wave = MathF.Sin(_t * MathF.Tau);
        var o = SceneObject;
        switch (Current)
        {
            case "pulse":
                o.VisualScale = 1f + wave * (Amplitude > 1 ? 0.08f : Amplitude);
                break;
            case "bob":
                o.VisualOffset = new Vector2(0f, wave * Amplitude);
                break;
            case "point":
                var d = Direction.LengthSquared() > 0 ? Vector2.Normalize(Direction) : Vector2.UnitY;
                o.VisualOffset = d * ((wave + 1f) * 0.5f * Amplitude);
                break;
            case "spin":
                o.VisualRotation = _t * 360f;
                break;
            case "wiggle":
                o.VisualRotation = wave * Amplitude;
                break;
        }
    }

    private void Reset()
    {
        if (SceneObject == null)
        {
            return;
        }
        SceneObject.VisualOffset = Vector2.Zero;
        SceneObject.VisualScale = 1f;
        SceneObject.VisualRotation = 0f;
    }
}
