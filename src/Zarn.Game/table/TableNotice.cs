using Zarn.Platform.Scene;
using Zarn.Platform.Widgets;

namespace Zarn.Game.Table;

/// One short line over the table, just above the human's hand where the eye is: what just happened or why
/// a move was refused. A newer line replaces the one showing; each goes after its seconds of game time.
public sealed class TableNotice : Component
{
    public const float DefaultSeconds = 2.5f;

    // The lines kept in the history; the list is made at its full length, so a line shown in play never grows it.
    private const int HistoryLength = 200;

    private float _remaining;

    /// The box that is switched on and off; the scene builds it.
    public SceneObject? Bubble { get; set; }

    public Label? MessageLabel { get; set; }

    /// The line on screen, or empty.
    public string Message => IsShowing ? MessageLabel?.Text ?? "" : "";

    public bool IsShowing => Bubble?.ActiveSelf == true;

    /// Every line shown since start, oldest first (for the simulation's log and for tests).
    public List<string> History { get; } = new(HistoryLength + 1);

    public void Show(string message, float seconds = DefaultSeconds)
    {
        History.Add(message);
        if (History.Count > HistoryLength)
        {
            History.RemoveAt(0);
        }
        if (MessageLabel != null)
        {
            MessageLabel.Text = message;
        }
        if (Bubble != null)
        {
            Bubble.Width = Math.Clamp(70f + message.Length * 15f, 360f, 900f);
            Bubble.SetActive(true);
        }
        _remaining = seconds;
    }

    public void Hide() => Bubble?.SetActive(false);

    protected override void Update()
    {
        if (!IsShowing)
        {
            return;
        }
        _remaining -= Engine.Clock.DeltaTime;
        if (_remaining <= 0f)
        {
            Bubble!.SetActive(false);
        }
    }
}
