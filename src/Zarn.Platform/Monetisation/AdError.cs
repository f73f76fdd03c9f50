namespace Zarn.Platform.Monetisation;

/// Why an advert could not be loaded, as the network words it.
public sealed class AdError(string message)
{
    public string Message { get; } = message;

    public override string ToString() => Message;
}
