using Zarn.Platform.Scene;

namespace Zarn.Game.Effects;

/// Keeps its element blinking while a condition of the game holds, and shown otherwise.
public sealed class BlinkWhile : Component
{
    private BlinkEffect? blink;

    public Func<bool>? Condition { get; set; }

    public float Interval { get; set; } = 0.5f;

    protected override void Update()
    {
        var on = Condition?.Invoke() ?? false;
        if (blink == null)
        {
            if (!on)
            {
                return;
            }
            blink = UiToolkit.Blink(SceneObject, Interval);
        }
        if (on && !blink.isBlinking)
        {
            // Each spell of blinking starts shown and counts a whole interval before the first switch.
            blink.StartBlinking(0f);
        }
        blink.isBlinking = on;
    }
}
