using Zarn.Platform.Services;

namespace Zarn.Game.Scene;

// The account services. A host without a backend may leave them unset: requests then fault with a plain reason.
public sealed partial class GameServices
{
    /// The e-mail and password identity service.
    public IIdentityService? Identity { get; set; }

    /// The realtime database that keeps each device's record.
    public IRealtimeDatabase? RealtimeDatabase { get; set; }

    /// The HTTP client of the account web API.
    public IHttpService? Http { get; set; }

    /// The leaderboard of the game server.
    public ILeaderBoard? LeaderBoard { get; set; }
}
