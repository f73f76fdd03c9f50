using System.Numerics;
using Zarn.Platform.Scene;

namespace Zarn.Game.Effects;

/// Drifts an object sideways and, once it has reached its bound (at or beyond it), puts it back at the restart point's x.
public sealed class cloudMove : Component
{
    /// Canvas units per second; negative drifts left.
    public float speed;

    private Vector3 right = new(1f, 0f, 0f);
    private Vector3 translation;

    /// The bound in x.
    public SceneObject? targetPosition;

    /// Where a cloud starts over, in x.
    public SceneObject? Startpos;

    protected override void Update()
    {
        translation = right * speed * Engine.Clock.DeltaTime;
        SceneObject.Position += translation;
        if (targetPosition == null || Startpos == null)
        {
            return;
        }
        var p = SceneObject.Position;
        if (p.X >= targetPosition.Position.X)
        {
            SceneObject.Position = new Vector3(Startpos.Position.X, p.Y, p.Z);
        }
    }
}
