using System.Numerics;
using Zarn.Platform.Scene;

namespace Zarn.Game.Effects;

/// Drifts an object sideways each frame and puts it back at the restart point's x once it has passed its bound;
/// the two cloud components differ only in which side of the bound counts as passed.
public abstract class CloudDrift : Component
{
    /// Canvas units per second; negative drifts left.
    public float speed;

    private Vector3 right = new(1f, 0f, 0f);
    private Vector3 translation;

    /// The bound in x.
    public SceneObject? targetPosition;

    /// Where a cloud starts over, in x.
    public SceneObject? Startpos;

    protected abstract bool HasPassed(float x, float boundX);

    protected override void Update()
    {
        translation = right * speed * Engine.Clock.DeltaTime;
        SceneObject.Position += translation;
        if (targetPosition == null || Startpos == null)
        {
            return;
        }
        var p = SceneObject.Position;
        if (HasPassed(p.X, targetPosition.Position.X))
        {
            SceneObject.Position = new Vector3(Startpos.Position.X, p.Y, p.Z);
        }
    }
}
