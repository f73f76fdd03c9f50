using Zarn.Platform.Device;

namespace Zarn.Platform.Device.Local;

/// The network is taken as reachable: the game's services are on this machine unless a server is configured (whose
/// own probe then stands in).
public sealed class AlwaysReachable : IReachability
{
    public NetworkReachability Reachability => NetworkReachability.ReachableViaLocalArea;
}
