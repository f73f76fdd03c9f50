using System.Numerics;
using Zarn.Platform.Scene;

namespace Zarn.Game.Effects;

/// Grows an element from nothing to its size, or shrinks it away and hides it, on the fixed step.
public sealed class PopEffect : Component
{
    /// The running pop; None when idle. Setting it in the scene starts a pop from the element's current scale.
    public PopEffectType effectType;

    /// Duration in seconds.
    public float effectTime = 1f;

    private float effectTimeCounter;
    private Vector2 initScale;
    private float percent;
    private EffectEndType endAction;
    private Action? callback;
    private float delay;

    public void StartPopEffect(PopEffectType type, float time, EffectEndType endEffect = EffectEndType.None, Action? callback = null,
        float delay = 0f)
    {
        effectTimeCounter = 0f;
        var s = SceneObject.LocalScale;
        initScale = new Vector2(s.X, s.Y);
        effectType = type;
        this.callback = callback;
        endAction = endEffect;
        effectTime = time;
        this.delay = delay;
    }

    protected override void FixedUpdate()
    {
        if (effectType == PopEffectType.None)
        {
            return;
        }
        var step = Engine.Clock.FixedDeltaTime;
        if (delay > 0f)
        {
            delay -= step;
            return;
        }
        if (initScale.LengthSquared() < 1e-10f)
        {
            StartPopEffect(effectType, effectTime, endAction, null, 0f);
        }
        effectTimeCounter += step;
        bool over;
        if (effectTime > 0f)
        {
            percent = effectType == PopEffectType.Up ? effectTimeCounter / effectTime : 1f - effectTimeCounter / effectTime;
            over = !(percent >= 0f && percent < 1f);
        }
        else
        {
            // No duration: the pop is over on its first step instead of scaling by an infinite fraction.
            percent = effectType == PopEffectType.Up ? 1f : 0f;
            over = true;
        }
        var z = SceneObject.LocalScale.Z;
        SceneObject.LocalScale = new Vector3(initScale.X * percent, initScale.Y * percent, z);
        if (!over)
        {
            return;
        }
        if (effectType == PopEffectType.Down)
        {
            SceneObject.SetActive(false);
        }
        else
        {
            percent = 1f;
            SceneObject.LocalScale = new Vector3(initScale.X, initScale.Y, z);
        }
        // Back to idle before the end action, so that a callback may start the next pop.
        var action = endAction;
        var done = callback;
        effectType = PopEffectType.None;
        initScale = Vector2.Zero;
        EffectEnd.Run(SceneObject, action, done);
    }
}
