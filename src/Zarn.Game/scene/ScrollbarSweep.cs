using Zarn.Platform.Scene;
using Zarn.Platform.Widgets;

namespace Zarn.Game.Scene;

/// Sweeps a scroll bar's handle to and fro while the splash waits, so the screen never looks frozen.
public sealed class ScrollbarSweep : Component
{
    public Scrollbar? Bar { get; set; }

    /// Seconds for one way across.
    public float Crossing { get; set; } = 1.2f;

    private float _t;

    protected override void Update()
    {
        if (Bar == null)
        {
            return;
        }
        _t = (_t + Engine.Clock.DeltaTime / Crossing) % 2f;
        var along = _t <= 1f ? _t : 2f - _t;
        Bar.Value = along * along * (3f - 2f * along);
    }
}
