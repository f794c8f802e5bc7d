namespace Vantrel.InAppPurchases;

/// <summary>The purchase service, as far as the business logic listens to it. Declared only: this build has no implementation.</summary>
[ServiceIdentifyingType]
public interface IInAppPurchasesService : ICoreService
{
    event Action<IPurchase> PurchaseUpdated;

    event Action<IPurchase> SubscriptionRenewed;
}
