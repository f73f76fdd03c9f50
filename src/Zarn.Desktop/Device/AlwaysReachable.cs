using Zarn.Platform.Device;

namespace Zarn.Desktop.Device;

/// The desktop's network is taken as reachable; the game's services are on this machine unless configured.
public sealed class AlwaysReachable : IReachability
{
    public NetworkReachability Reachability => NetworkReachability.ReachableViaLocalArea;
}
