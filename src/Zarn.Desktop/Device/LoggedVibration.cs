using Zarn.Platform.Device;
using Zarn.Platform.Logging;

namespace Zarn.Desktop.Device;

/// A desktop cannot buzz: a vibration is a log line and a short shake of the drawn canvas.
public sealed class LoggedVibration(ILog log) : IVibration
{
    /// Seconds of shake left; the window loop reads and runs it down.
    public float ShakeLeft { get; set; }

    public void Vibrate()
    {
        log.Info("Vibrate.");
        ShakeLeft = 0.25f;
    }
}
