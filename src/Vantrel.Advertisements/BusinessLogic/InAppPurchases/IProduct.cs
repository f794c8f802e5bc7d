/*
 * Describes the bought item that an IPurchase exposes through its Product property.
 */
namespace Vantrel.InAppPurchases;

public interface IProduct
{
    string? Id { get; }

    ProductType Type { get; }
}
