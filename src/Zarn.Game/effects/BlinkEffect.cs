using Zarn.Platform.Scene;
using Zarn.Platform.Widgets;

namespace Zarn.Game.Effects;

/// Makes an element blink, on the fixed step: its own image and label and the children it had when blinking began.
public sealed class BlinkEffect : Component
{
    /// Blinking runs while this is set.
    public bool isBlinking;

    /// Seconds between two switches.
    public float blinkInterval = 0.5f;

    private float delay;
    private float blinkTimer;
    private bool state = true;
    private int childCount = -1;
    private Image? image;
    private Label? text;

    /// Whether the element is shown at the moment.
    public bool IsShown => state;

    /// Prepares blinking after a delay; it runs while isBlinking is set.
    public void StartBlinking(float delay)
    {
        this.delay = delay;
        childCount = SceneObject.ChildCount;
        state = true;
        blinkTimer = 0f;
        image = SceneObject.GetComponent<Image>();
        text = SceneObject.GetComponent<Label>();
    }

    protected override void FixedUpdate()
    {
        var step = Engine.Clock.FixedDeltaTime;
        if (isBlinking)
        {
            if (delay > 0f)
            {
                delay -= step;
                return;
            }
            if (childCount == -1)
            {
                StartBlinking(0f);
            }
            blinkTimer += step;
            if (blinkTimer >= blinkInterval)
            {
                blinkTimer = 0f;
                SwitchState();
            }
        }
        else if (!state)
        {
            SwitchState();
            state = true;
        }
    }

    private void SwitchState()
    {
        state = !state;
        if (image != null)
        {
            image.Enabled = state;
        }
        if (text != null)
        {
            text.Enabled = state;
        }
        // Children removed since blinking began are simply no longer switched.
        var count = Math.Min(childCount, SceneObject.ChildCount);
        for (var i = 0; i < count; i++)
        {
            SceneObject.GetChild(i).SetActive(state);
        }
    }
}
