using Zarn.Game.Table.Rules;

namespace Zarn.Server.Rooms;

/// <summary>
/// The match's random numbers as a seed and a count of numbers drawn, so a match read back from the store goes
/// on with the numbers it would have had (SplitMix64 over seed and count: the same on every node and run).
/// </summary>
internal sealed class CountingRandom(int seed, long draws) : IRulesRandom
{
    public long Draws { get; private set; } = draws;

    public int Range(int minInclusive, int maxExclusive)
    {
        if (maxExclusive <= minInclusive)
        {
            return minInclusive;
        }

        var z = unchecked(((ulong)(uint)seed << 32) ^ (ulong)Draws++) + 0x9E3779B97F4A7C15UL;
        z = unchecked((z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL);
        z = unchecked((z ^ (z >> 27)) * 0x94D049BB133111EBUL);
        z ^= z >> 31;
        var span = (ulong)(maxExclusive - minInclusive);
        return minInclusive + (int)(z % span);
    }
}
