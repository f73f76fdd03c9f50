namespace Zarn.Platform.Monetisation;

/// How the house adverts behave: how long a load takes and what share of loads fail.
public sealed class HouseAdvertOptions
{
    public TimeSpan LoadTime { get; init; } = TimeSpan.FromSeconds(0.8);

    /// 0 = never fails, 1 = always fails. Failures are spread evenly (a rate of 0.25 fails every fourth load)
    /// rather than drawn at random, so a run can be repeated exactly.
    public double FailureRate { get; init; }
}
