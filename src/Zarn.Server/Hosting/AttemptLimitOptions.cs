namespace Zarn.Server.Hosting;

/// <summary>How many attempts one key (an account or an address) may make in one window.</summary>
public sealed class AttemptLimitOptions
{
    public int PermitLimit { get; set; }

    public TimeSpan Window { get; set; }

    internal void Validate(string name)
    {
        if (PermitLimit < 1)
        {
            throw new ArgumentException($"{name}: the permit limit must be at least 1.");
        }

        if (Window <= TimeSpan.Zero)
        {
            throw new ArgumentException($"{name}: the window must be longer than zero.");
        }
    }
}
