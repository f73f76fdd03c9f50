using Zarn.Platform.Scene;
using Zarn.Platform.Widgets;

namespace Zarn.Game.Effects;

/// Keeps its element blinking while a condition of the game holds; otherwise shown, or hidden for a halo that
/// only appears to call for attention.
public sealed class BlinkWhile : Component
{
    private BlinkEffect? blink;

    public Func<bool>? Condition { get; set; }

    public float Interval { get; set; } = 0.5f;

    /// Whether the element shows while it is not blinking.
    public bool ShownWhenIdle { get; set; } = true;

    protected override void OnEnable() => ShowIdle();

    protected override void Update()
    {
        var on = Condition?.Invoke() ?? false;
        blink ??= UiToolkit.Blink(SceneObject, Interval);
        if (on && !blink.isBlinking)
        {
            // Each spell of blinking starts shown and counts a whole interval before the first switch.
            blink.StartBlinking(0f);
            SetShown(true);
        }
        blink.isBlinking = on;
        if (!on)
        {
            ShowIdle();
        }
    }

    private void ShowIdle()
    {
        if (!ShownWhenIdle)
        {
            SetShown(false);
        }
    }

    private void SetShown(bool shown)
    {
        if (SceneObject.GetComponent<Image>() is { } image)
        {
            image.Enabled = shown;
        }
        if (SceneObject.GetComponent<Label>() is { } label)
        {
            label.Enabled = shown;
        }
    }
}
