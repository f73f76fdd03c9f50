namespace Zarn.Platform.Hosting;

/// The one source of uniform random numbers; seedable so a match can be replayed.
public interface IRandomSource
{
    /// A uniform integer in [minInclusive, maxExclusive); returns minInclusive when the range is empty.
    int Range(int minInclusive, int maxExclusive);

    /// A uniform float in [minInclusive, maxInclusive].
    float Range(float minInclusive, float maxInclusive);

    /// A uniform float in [0, 1].
    float Value { get; }
}
