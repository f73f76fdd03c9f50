using Zarn.Game.Monetisation;

namespace Zarn.Game.Scene;

/// Settings of the adverts, the coin store and sharing.
public sealed partial class GameSettings
{
    /// The banner advert unit issued by the advert network for this game.
    public string BannerAdUnitId { get; init; } = "zarn-house-banner-top";

    /// The interstitial advert unit issued by the advert network for this game.
    public string InterstitialAdUnitId { get; init; } = "zarn-house-interstitial";

    /// Seconds the house adverts take to load.
    public float HouseAdvertLoadSeconds { get; init; } = 0.8f;

    /// Share of house advert loads that fail (0 = never, 1 = always), so the failure path can be seen and tested.
    public double HouseAdvertFailureRate { get; init; } = 0.1;

    /// The coin packs of the store, in the order the coin page shows them.
    public IReadOnlyList<CoinPackSetting> CoinPacks { get; init; } =
    [
        new("com.zarngame.ultrapack", "Ultra Pack", 50000, "$9.99"),
        new("com.zarngame.gigapack", "Giga Pack", 25000, "$5.99"),
        new("com.zarngame.hyperpack", "Hyper Pack", 10000, "$2.99"),
    ];

    /// The address of the game's page in the app store; it is what sharing sends.
    public string StorePageAddress { get; init; } = "https://store.example/apps/com.zarngame";

    /// The title of a share; empty means the display name.
    public string ShareTitle { get; init; } = "";
}
