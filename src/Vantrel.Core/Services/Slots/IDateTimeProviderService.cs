namespace Vantrel;

/// <summary>Contract of the date-time provider. No implementation ships with this build, so the slot stays empty.</summary>
[ServiceTypeKey("servicesFacade/servicesConfig/dateTimeServiceType", "")]
public interface IDateTimeProviderService : ICoreService
{
}
