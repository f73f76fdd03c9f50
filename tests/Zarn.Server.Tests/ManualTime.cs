namespace Zarn.Server.Tests;

/// A clock that stands still until a test moves it.
public sealed class ManualTime : TimeProvider
{
    private DateTimeOffset _now = new(2030, 5, 1, 12, 0, 0, TimeSpan.Zero);

    public override DateTimeOffset GetUtcNow() => _now;

    public void Advance(TimeSpan by) => _now += by;
}
