namespace Zarn.Platform.Monetisation;

/// What an advert is asked for with; the game only ever sends an empty request (no targeting).
public sealed class AdRequest
{
    public static AdRequest Empty { get; } = new();
}
