using Zarn.Platform.Monetisation;

namespace Zarn.Game.Scene;

/// The advert, purchase and share services. Left unset, the scene uses its own local ones: house adverts
/// drawn by the game, a purchase confirmation dialog, and the clipboard as share sheet.
public sealed partial class GameServices
{
    public IAdvertNetwork? Adverts { get; init; }

    public IPurchaseService? Purchases { get; init; }

    public IShareSheet? ShareSheet { get; init; }
}
