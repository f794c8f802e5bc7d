/*
 * Adds a product id to the provider id that this namespace's EventArgs keeps.
 */
namespace Vantrel.InAppPurchases;

public class ProductEventArgs : EventArgs
{
    public ProductEventArgs(string? providerId, string? productId)
        : base(providerId)
    {
        ProductId = productId;
    }

    public string? ProductId { get; }
}
