namespace Vantrel;

/// <summary>Contract of the store service slot. No implementation ships with this build, so the slot stays empty.</summary>
[ServiceTypeKey("servicesFacade/servicesConfig/storeServiceType", "Store.StoreService")]
public interface IStoreService : ICoreService
{
}
