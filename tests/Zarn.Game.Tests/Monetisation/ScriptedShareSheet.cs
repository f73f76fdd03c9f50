using Zarn.Platform.Monetisation;

namespace Zarn.Game.Tests.Monetisation;

/// Records what the share sheet was opened with.
public sealed class ScriptedShareSheet(bool available) : IShareSheet
{
    public bool IsAvailable { get; } = available;

    public List<ShareRequest> Opened { get; } = new();

    public void Open(ShareRequest request) => Opened.Add(request);
}
