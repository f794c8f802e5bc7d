/*
 * Tells how an IPurchase stands; Unspecified is 0, hence the default.
 */
namespace Vantrel.InAppPurchases;

public enum PurchaseState
{
    Unspecified = 0,
    Succeeded = 1,
    Failed = 2,
    Pending = 3,
}
