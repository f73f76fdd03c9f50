namespace Zarn.Game.Monetisation;

/// One coin pack of the store's catalogue: product identifier, name, coins shown and price text.
/// Settable properties and an empty constructor let the configuration fill it.
public sealed record CoinPackSetting
{
    public CoinPackSetting()
    {
    }

    public CoinPackSetting(string id, string name, int coins, string price)
    {
        Id = id;
        Name = name;
        Coins = coins;
        Price = price;
    }

    public string Id { get; init; } = "";

    public string Name { get; init; } = "";

    public int Coins { get; init; }

    public string Price { get; init; } = "";
}
