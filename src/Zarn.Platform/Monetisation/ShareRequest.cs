namespace Zarn.Platform.Monetisation;

/// What the share sheet is opened with.
public sealed class ShareRequest
{
    public string Text { get; set; } = "";

    public string Title { get; set; } = "";
}
