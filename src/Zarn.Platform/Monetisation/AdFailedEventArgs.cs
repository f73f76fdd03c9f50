namespace Zarn.Platform.Monetisation;

/// Carries the error of an advert that failed to load.
public sealed class AdFailedEventArgs(AdError error) : EventArgs
{
    public AdError Error { get; } = error;
}
