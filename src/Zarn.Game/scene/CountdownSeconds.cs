using Zarn.Platform.Scene;
using Zarn.Platform.Widgets;
using Timer = Zarn.Game.Menu.Timer;

namespace Zarn.Game.Scene;

/// Shows the time a countdown has left as minutes and seconds: the seconds beside its "00:" label, which on its
/// own would read as broken, and that label corrected to the minutes left, so a full minute reads "01:00", not "00:60".
public sealed class CountdownSeconds : Component
{
    public Timer? Source { get; set; }

    public Label? Target { get; set; }

    /// The countdown's own label, which the countdown keeps writing "00:" into.
    public Label? Minutes { get; set; }

    private int _shown = int.MinValue;

    protected override void LateUpdate()
    {
        if (Source == null || Target == null || Source.timeleft == _shown)
        {
            return;
        }
        _shown = Source.timeleft;
        var left = Math.Max(0, _shown);
        var culture = System.Globalization.CultureInfo.InvariantCulture;
        Target.Text = (left % 60).ToString("00", culture);
        if (Minutes != null)
        {
            Minutes.Text = (left / 60).ToString("00", culture) + ":";
        }
    }
}
