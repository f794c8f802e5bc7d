/*
 * Adds a purchase token, which may be null, to the provider id in EventArgs.
 */
namespace Vantrel.InAppPurchases;

public class PurchaseEventArgs : EventArgs
{
    public PurchaseEventArgs(string? providerId, string? purchaseToken)
        : base(providerId)
    {
        PurchaseToken = purchaseToken;
    }

    public string? PurchaseToken { get; }
}
