using System.Numerics;
using Zarn.Platform.Scene;

namespace Zarn.Game.Effects;

/// The operations that start the widget effects on an element, adding the effect's component when it has none yet.
public static class UiToolkit
{
    /// Sets the blink interval and prepares blinking after the delay; the caller switches it on with isBlinking.
    public static BlinkEffect Blink(SceneObject element, float interval, float delay = 0f)
    {
        var blink = Ensure<BlinkEffect>(element);
        blink.blinkInterval = interval;
        blink.StartBlinking(delay);
        return blink;
    }

    public static PopEffect Pop(SceneObject element, PopEffectType type, float time, EffectEndType endAction = EffectEndType.None,
        Action? callback = null, float delay = 0f)
    {
        var pop = Ensure<PopEffect>(element);
        pop.StartPopEffect(type, time, endAction, callback, delay);
        return pop;
    }

    /// Resizes to a new size over the time; with no time, at once.
    public static void Resize(SceneObject? element, int width, int height, float time, EffectEndType endAction = EffectEndType.None,
        Action? callback = null, float delay = 0f)
    {
        if (element == null)
        {
            return;
        }
        if (time > 0f)
        {
            var size = element.Size;
            Ensure<DynamicResize>(element).StartResize(time, width - size.X, height - size.Y, endAction, callback, delay);
        }
        else
        {
            ResizeNow(element, width, height);
        }
    }

    /// Resizes by the increments over the time.
    public static void ResizeBy(SceneObject? element, float widthIncrement, float heightIncrement, float time,
        EffectEndType endAction = EffectEndType.None, Action? callback = null, float delay = 0f)
    {
        if (element == null)
        {
            return;
        }
        Ensure<DynamicResize>(element).StartResize(time, widthIncrement, heightIncrement, endAction, callback, delay);
    }

    /// Gives the element a fixed size at once, keeping where it sits in its parent.
    public static void ResizeNow(SceneObject element, float width, float height)
    {
        AnchorAtBottomLeft(element);
        var anchored = element.AnchoredPosition;
        element.Size = new Vector2(width, height);
        element.AnchoredPosition = anchored;
    }

    /// Measures the element from the bottom-left corner of its parent without moving it; an element that filled its
    /// parent keeps the parent's size as its own from now on.
    public static void AnchorAtBottomLeft(SceneObject element)
    {
        if (element.Stretch)
        {
            var size = element.Size;
            var at = element.Position;
            element.Stretch = false;
            element.Size = size;
            element.Position = at;
        }
        var local = element.LocalPosition;
        element.Anchor = new Vector2(0f, 1f);
        element.LocalPosition = local;
    }

    /// Slides the element's anchored position to the target over the time, straight or smoothly.
    public static MovingItem Move(SceneObject element, Vector2 target, float time, Action? callback = null, bool removeOnEnd = false,
        float delay = 0f, bool smooth = false)
    {
        var move = Ensure<MovingItem>(element);
        move.delay = delay;
        move.rectToMove = element;
        move.targetCoordinates = target;
        move.time = time;
        move.Callback = callback;
        move.removeComponentOnSlideEnd = removeOnEnd;
        move.isSmooth = smooth;
        var clock = element.Engine?.Clock;
        // Started before the first frame or while time stands still, a frame lasts nothing; plan with one fixed step
        // so the move still gets somewhere.
        var frame = clock == null ? 0.02f : clock.DeltaTime > 0f ? clock.DeltaTime : clock.FixedDeltaTime;
        move.moveStep = Vector2.Distance(element.AnchoredPosition, target) / (time / frame);
        move.isRunning = true;
        return move;
    }

    private static T Ensure<T>(SceneObject element) where T : Component, new() =>
        element.GetComponent<T>() ?? element.AddComponent<T>();
}
