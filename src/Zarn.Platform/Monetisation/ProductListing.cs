namespace Zarn.Platform.Monetisation;

/// One entry of the store's product catalogue: what the player is shown before paying.
public sealed record ProductListing(string Id, string Title, string Price, ProductType Type = ProductType.Consumable);
