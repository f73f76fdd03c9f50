using Zarn.Platform.Device;
using Zarn.Platform.Scene;
using Zarn.Platform.Widgets;

namespace Zarn.Game.Monetisation;

/// The toast at the top of the screen: one short message at a time, gone after its seconds. It counts real
/// time, so a toast still leaves while the game's clock is held (offline).
public sealed class ToastBar : Component, IToast
{
    private const float MinWidth = 640f;

    private float _remaining;

    /// The bubble that is switched on and off; the scene builds it.
    public SceneObject? Bubble { get; set; }

    public Label? MessageLabel { get; set; }

    /// The message on screen, or empty.
    public string Message => IsShowing ? MessageLabel?.Text ?? "" : "";

    public bool IsShowing => Bubble?.ActiveSelf == true;

    /// Every message shown since start, oldest first (for the log of a run and for tests).
    public List<string> History { get; } = new();

    public void Show(string message, float seconds = 2f)
    {
        History.Add(message);
        if (MessageLabel != null)
        {
            MessageLabel.Text = message;
        }
        if (Bubble != null)
        {
            // Widen the bubble to the text, within the screen, and never narrower than the banner it covers.
            Bubble.Width = Math.Clamp(80f + message.Length * 15f, MinWidth, 1000f);
            Bubble.SetActive(true);
        }
        _remaining = seconds;
    }

    protected override void Update()
    {
        if (!IsShowing)
        {
            return;
        }
        _remaining -= Engine.Clock.UnscaledDeltaTime;
        if (_remaining <= 0f)
        {
            Bubble!.SetActive(false);
        }
    }
}
