/*
 * Carries a product id and a purchase token; it derives from EventArgs directly, so it is no
 * ProductEventArgs.
 */
namespace Vantrel.InAppPurchases;

public class ProductPurchaseEventArgs : EventArgs
{
    public ProductPurchaseEventArgs(string? providerId, string? productId, string? purchaseToken)
        : base(providerId)
    {
        ProductId = productId;
        PurchaseToken = purchaseToken;
    }

    public string? ProductId { get; }

    public string? PurchaseToken { get; }
}
