/*
 * Selects the StoreKit version; AppsFlyerPurchaseConnector records the member's name, not its
 * number.
 */
namespace Platform.Vendors.Attribution;

public enum StoreKitVersion
{
    SK1 = 0,
    SK2 = 1,
}
