using Zarn.Platform.Scene;
using Zarn.Platform.Widgets;
using Timer = Zarn.Game.Menu.Timer;

namespace Zarn.Game.Scene;

/// Shows the seconds a countdown has left beside its "00:" label, which on its own would read as broken.
public sealed class CountdownSeconds : Component
{
    public Timer? Source { get; set; }

    public Label? Target { get; set; }

    private int _shown = int.MinValue;

    protected override void LateUpdate()
    {
        if (Source == null || Target == null || Source.timeleft == _shown)
        {
            return;
        }
        _shown = Source.timeleft;
        Target.Text = Math.Max(0, _shown).ToString("00", System.Globalization.CultureInfo.InvariantCulture);
    }
}
