using Zarn.Platform.Monetisation;

namespace Zarn.Game.Tests.Monetisation;

/// A scripted banner that remembers how it was asked for.
public sealed class ScriptedBanner(string unitId, AdSize size, AdPosition position) : ScriptedAdvert(unitId), IBannerView
{
    public AdSize Size { get; } = size;

    public AdPosition Position { get; } = position;
}
