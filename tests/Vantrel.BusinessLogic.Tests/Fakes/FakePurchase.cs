/*
 * Carries the purchase values a test picks and builds an equal product on each read.
 */
using Vantrel.InAppPurchases;

namespace Vantrel.BusinessLogic.Tests.Fakes;

public sealed record FakePurchase(PurchaseState State, ProductType Type, string? BaseCost, bool Restored = false, string Id = "gems") : IPurchase
{
    public IProduct Product => new FakeProduct(Id, Type);
}
