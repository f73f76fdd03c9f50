using System.Numerics;
using Zarn.Platform.Scene;

namespace Zarn.Game.Effects;

/// Turns its own rectangle one degree clockwise every frame, so its speed follows the frame rate.
public sealed class @rotatezangle : Component
{
    private SceneObject? rectTransform;
    private Vector3 rotationEuler;

    protected override void Start() => rectTransform = SceneObject;

    protected override void Update()
    {
        if (rectTransform == null)
        {
            return;
        }
        // Angles grow clockwise on this canvas (y points down), so a clockwise degree adds one.
        rotationEuler = rectTransform.LocalEulerAngles;
        rotationEuler.Z += 1f;
        rectTransform.LocalEulerAngles = rotationEuler;
    }
}
