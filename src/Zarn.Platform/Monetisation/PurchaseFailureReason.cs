namespace Zarn.Platform.Monetisation;

/// Why a purchase did not go through.
public enum PurchaseFailureReason
{
    PurchasingUnavailable,
    ExistingPurchasePending,
    ProductUnavailable,
    PaymentDeclined,
    UserCancelled,
    Unknown,
}
