namespace Zarn.Server.Storage;

/// <summary>One line of the leaderboard: a player's name, coins and avatar, nothing that identifies the device.</summary>
/// <remarks>A device that never wrote a profile shows the first avatar, as the game does before one is chosen.</remarks>
public sealed record LeaderRow(string UserName, int Coins)
{
    public int Avatar { get; init; }
}
