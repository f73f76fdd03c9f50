using Zarn.Platform.Services;

namespace Zarn.Desktop.Backend;

public sealed partial class PendingBackend : ILeaderBoard
{
    public ServiceRequest<LeaderBoard> ReadLeaders() => Forward(b => b.LeaderBoard.ReadLeaders(), "leaderboard");
}
