namespace Zarn.Game.Scene;

/// Settings of the build that tie the game to its services; hosts read them from configuration.
/// Each subsystem adds its own in a partial file.
public sealed partial class GameSettings
{
    /// The name players see in the window title and on the splash.
    public string DisplayName { get; init; } = "Zarn";
}
