namespace Zarn.Platform.Monetisation;

/// The platform's share sheet. Platforms without one say so through <see cref="IsAvailable"/>.
public interface IShareSheet
{
    bool IsAvailable { get; }

    /// Opens the sheet; what the player then does with it is not reported.
    void Open(ShareRequest request);
}
