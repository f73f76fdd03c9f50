using Zarn.Platform.Device;

namespace Zarn.Simulation;

/// The simulation's local time: it stands at the moment the run starts from, so a seed plays the same matches
/// whatever the day and however long the run takes.
public sealed class StandingLocalClock(DateTime now) : ILocalClock
{
    public DateTime Now { get; } = now;
}
