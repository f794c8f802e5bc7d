namespace Vantrel;

/// <summary>Contract of the data service slot. No implementation ships with this build, so the slot stays empty.</summary>
[ServiceTypeKey("servicesFacade/servicesConfig/dataServiceType", "Vantrel.Data.DataService")]
public interface IDataService : ICoreService
{
    /// <summary>Sets a property of one of the service's data containers.</summary>
    void SetProperty<T>(string containerKey, string propertyKey, T? value);
}
