using System.Numerics;
using Zarn.Platform.Scene;

namespace Zarn.Game.Effects;

/// Turns another object about its own x axis at a set number of degrees per second.
public sealed class Rotatingscript : Component
{
    public SceneObject? moving_object;

    /// Degrees per second.
    public float rotating_speed;

    protected override void Update()
    {
        if (moving_object == null || moving_object.IsDestroyed)
        {
            return;
        }
        var e = moving_object.LocalEulerAngles;
        moving_object.LocalEulerAngles = new Vector3(e.X + rotating_speed * Engine.Clock.DeltaTime, e.Y, e.Z);
    }
}
