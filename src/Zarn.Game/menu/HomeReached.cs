using Zarn.Platform.Scene;

namespace Zarn.Game.Menu;

/// Sits on the home panel and remembers that the player has been shown home since the game started. The
/// start-up's delayed routes to home ask it: once the player has been home, they have nothing left to do, and
/// opening home again would put it back under a match or a mode panel the player went on to.
public sealed class HomeReached : Component
{
    public bool Reached { get; private set; }

    protected override void OnEnable() => Reached = true;

    /// Whether the start-up may still route the player to this home panel: it exists and was never shown.
    public static bool StillToReach(SceneObject? home) => home is not null && home.GetComponent<HomeReached>() is not { Reached: true };
}
