namespace Zarn.Platform.Services;

/// One line of the leaderboard: a rank, a player's name and coins, and the index of their avatar.
public sealed record LeaderEntry(int Rank, string Name, int Coins)
{
    public int Avatar { get; init; }
}

/// The richest players, most first, and this device's own line when it has a record.
public sealed record LeaderBoard(IReadOnlyList<LeaderEntry> Top, LeaderEntry? You);

/// Reads the leaderboard the game server keeps from every device's record.
public interface ILeaderBoard
{
    ServiceRequest<LeaderBoard> ReadLeaders();
}
