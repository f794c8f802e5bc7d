/*
 * Holds a product's id and type as a value-equal record.
 */
using Vantrel.InAppPurchases;

namespace Vantrel.BusinessLogic.Tests.Fakes;

public sealed record FakeProduct(string? Id, ProductType Type) : IProduct;
