using Zarn.Platform.Scene;

namespace Zarn.Game.Effects;

/// A point a Mover travels to: its object's position, with what happens when the mover arrives.
public sealed class Waypoint : Component
{
    /// Seconds the mover waits here.
    public float waitSeconds;

    /// Speed the mover leaves with; 0 restores the speed it had before.
    public float speedOut;
}
