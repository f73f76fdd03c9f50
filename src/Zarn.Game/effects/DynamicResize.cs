using Zarn.Platform.Scene;

namespace Zarn.Game.Effects;

/// Changes an element's width and height over a given time, in whole canvas units, once per frame.
public sealed class DynamicResize : Component
{
    private float timer;
    private float currentTime;
    private float widthDifference;
    private float heightDifference;
    private float originalWidth;
    private float originalHeight;
    private float targetWidth;
    private float targetHeight;
    private SceneObject? rectTransform;
    private Action? callback;
    private EffectEndType endAction;
    private float delay;

    /// Whether a resize is under way (its delay included).
    public bool IsResizing => timer != 0f;

    protected override void OnEnable() => rectTransform ??= SceneObject;

    /// Grows (or shrinks) the element by the increments over the given seconds, after the delay.
    public void StartResize(float time, float widthIncrement, float heightIncrement, EffectEndType endEffectType = EffectEndType.None,
        Action? callback = null, float delay = 0f)
    {
        rectTransform ??= SceneObject;
        this.delay = delay;
        timer = time;
        currentTime = 0f;
        var size = rectTransform.Size;
        originalWidth = size.X;
        originalHeight = size.Y;
        widthDifference = widthIncrement;
        heightDifference = heightIncrement;
        targetWidth = size.X + widthIncrement;
        targetHeight = size.Y + heightIncrement;
        endAction = endEffectType;
        this.callback = callback;
    }

    protected override void Update()
    {
        if (rectTransform == null)
        {
            return;
        }
        if (delay > 0f)
        {
            delay -= Engine.Clock.FixedDeltaTime;
            return;
        }
        if (timer != 0f && currentTime < timer)
        {
            currentTime += Engine.Clock.DeltaTime;
            var p = currentTime / timer;
            UiToolkit.ResizeNow(rectTransform, (int)(p * widthDifference + originalWidth), (int)(p * heightDifference + originalHeight));
        }
        // Finishing on equality too: time that adds up exactly to the duration would otherwise never end the resize.
        else if (timer != 0f && currentTime >= timer)
        {
            timer = 0f;
            currentTime = 0f;
            UiToolkit.ResizeNow(rectTransform, (int)targetWidth, (int)targetHeight);
            EffectEnd.Run(SceneObject, endAction, callback);
        }
    }
}
