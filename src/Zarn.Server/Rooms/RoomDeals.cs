using System.Security.Cryptography;

namespace Zarn.Server.Rooms;

/// <summary>
/// Where a new match's seed comes from: the system's random numbers, or, for rehearsals, one fixed seed that
/// deals every match of the node the same.
/// </summary>
internal sealed record RoomDeals(int? FixedSeed)
{
    public int NextSeed() => FixedSeed ?? RandomNumberGenerator.GetInt32(int.MaxValue);
}
