namespace Zarn.Platform.Monetisation;

/// Whether a product can be bought again and again (coin packs) or once.
public enum ProductType
{
    Consumable,
    NonConsumable,
}
