namespace Zarn.Platform.Monetisation;

/// Where on the screen the network places a banner.
public enum AdPosition
{
    Top,
    Bottom,
}
