using Zarn.Platform.Services;

namespace Zarn.Game.Scene;

// The friends service. Left unset, the friends and region pages say that they need the game server.
public sealed partial class GameServices
{
    public ISocialService? Social { get; set; }
}
