using System.Numerics;
using Zarn.Platform.Scene;

namespace Zarn.Game.Effects;

/// Pops its element up from nothing every time it is shown.
public sealed class PopOnShow : Component
{
    private Vector3? fullScale;

    public float Seconds { get; set; } = 0.3f;

    protected override void OnEnable()
    {
        // A pop that ran down last time leaves the scale near zero; the element's own size is the one it had first.
        fullScale ??= SceneObject.LocalScale.LengthSquared() < 1e-6f ? Vector3.One : SceneObject.LocalScale;
        SceneObject.LocalScale = fullScale.Value;
        UiToolkit.Pop(SceneObject, PopEffectType.Up, Seconds);
    }
}
