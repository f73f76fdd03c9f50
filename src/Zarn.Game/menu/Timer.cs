using System.Collections;
using Zarn.Platform.Scene;
using Zarn.Platform.Timing;
using Zarn.Platform.Widgets;

namespace Zarn.Game.Menu;

/// Counts a number of seconds of game time down, one routine per second, and keeps its label on "00:".
public sealed class Timer : Component
{
    public Label? countdown;
    public int timeleft = 60;
    private Routine _waiting;

    protected override void Start()
    {
        if (countdown != null)
        {
            countdown.Text = "00:";
        }
    }

    protected override void Update()
    {
        if (timeleft > 1 && _waiting.IsDone)
        {
            _waiting = StartRoutine(TimerTaker(), nameof(TimerTaker));
        }
    }

    private IEnumerator TimerTaker()
    {
        yield return Wait.Seconds(1f);
        timeleft--;
        if (countdown != null)
        {
            countdown.Text = "00:";
        }
    }
}
