/*
 * Classifies an IProduct; None is 0, hence the default value.
 */
namespace Vantrel.InAppPurchases;

public enum ProductType
{
    None = 0,
    Consumable = 1,
    NonConsumable = 2,
    Subscription = 3,
}
