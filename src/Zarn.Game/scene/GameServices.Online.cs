using Zarn.Game.Online;

namespace Zarn.Game.Scene;

// The room service of online play. Left unset, the online panels say that online play needs the game server.
public sealed partial class GameServices
{
    public IRoomChannel? Rooms { get; set; }
}
