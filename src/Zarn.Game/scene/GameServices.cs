using Zarn.Platform.Hosting;

namespace Zarn.Game.Scene;

/// The services the scene hands to the controllers. Each subsystem adds its own in a partial file;
/// a host fills in real ones, a test scripted ones.
public sealed partial class GameServices
{
    /// Settings of the build (service addresses, header values, advert units, product catalogue, ...).
    public GameSettings Settings { get; init; } = new();
}
