using Zarn.Platform.Scene;

namespace Zarn.Game.Effects;

/// Spins another object clockwise about its z axis, 100 degrees per second unless told otherwise.
public sealed class Rotation : Component
{
    private float speed = 100f;

    /// The object that spins.
    public SceneObject? processing;

    /// Degrees per second, clockwise.
    public float Speed
    {
        get => speed;
        set => speed = value;
    }

    protected override void Update()
    {
        if (processing == null || processing.IsDestroyed)
        {
            return;
        }
        // Angles grow clockwise on this canvas (y points down), so the clockwise spin adds.
        processing.Rotation += speed * Engine.Clock.DeltaTime;
    }
}
