namespace Zarn.Server.Hosting;

/// <summary>
/// A clock that runs <see cref="Rate"/> times as fast as the system's from a fixed instant on, for rehearsals and the
/// fault tests: whole matches in a fraction of their time. Nodes given the same anchor and rate tell the same time.
/// </summary>
public sealed class ScaledTime(DateTimeOffset anchor, double rate) : TimeProvider
{
    public DateTimeOffset Anchor { get; } = anchor;

    public double Rate { get; } = rate;

    public override DateTimeOffset GetUtcNow()
    {
        var now = System.GetUtcNow();
        return Anchor + ((now - Anchor) * Rate);
    }
}
