using System.Numerics;
using Zarn.Platform.Scene;

namespace Zarn.Game.Effects;

/// Turns its object about the vertical axis at 100 degrees per second.
public sealed class Rotate : Component
{
    private Vector3 angle;

    protected override void Start() => angle = SceneObject.EulerAngles;

    protected override void Update()
    {
        angle.Y += Engine.Clock.DeltaTime * 100f;
        SceneObject.EulerAngles = angle;
    }
}
