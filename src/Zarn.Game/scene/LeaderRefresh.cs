using Zarn.Platform.Scene;

namespace Zarn.Game.Scene;

/// Asks for the leaderboard each time its page is shown.
public sealed class LeaderRefresh : Component
{
    public Action? Refresh { get; set; }

    protected override void OnEnable() => Refresh?.Invoke();
}
