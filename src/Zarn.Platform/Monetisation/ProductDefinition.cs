namespace Zarn.Platform.Monetisation;

/// A product as the store knows it: its identifier and kind.
public sealed class ProductDefinition(string id, ProductType type = ProductType.Consumable)
{
    public string Id { get; } = id;

    public ProductType Type { get; } = type;
}
