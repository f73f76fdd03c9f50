namespace Zarn.Server.Storage;

/// <summary>One line of the leaderboard: a player's name and coins, nothing that identifies the device.</summary>
public sealed record LeaderRow(string UserName, int Coins);
