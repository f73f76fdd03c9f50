namespace Zarn.Platform.Monetisation;

/// A platform without a share sheet: sharing is not offered and opening does nothing.
public sealed class NoShareSheet : IShareSheet
{
    public bool IsAvailable => false;

    public void Open(ShareRequest request)
    {
    }
}
