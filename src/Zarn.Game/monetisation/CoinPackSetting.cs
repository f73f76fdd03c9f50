namespace Zarn.Game.Monetisation;

/// One coin pack of the store's catalogue: product identifier, name, coins shown and price text.
public sealed record CoinPackSetting(string Id, string Name, int Coins, string Price);
