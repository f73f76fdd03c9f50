namespace Zarn.Platform.Monetisation;

/// The purchase service's record of a product in a purchase: its definition and the transaction that bought it
/// (empty when nothing was bought).
public sealed class Product(ProductDefinition definition, string transactionId = "")
{
    public ProductDefinition Definition { get; } = definition;

    public string TransactionId { get; } = transactionId;
}
