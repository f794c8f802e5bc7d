namespace Platform.Vendors.Attribution;

/// <summary>Which purchases the purchase connector logs as revenue by itself.</summary>
public enum AutoLogPurchaseRevenueOptions
{
    Disabled = 0,
    AutoRenewableSubscriptions = 1,
    InAppPurchases = 2,
}
