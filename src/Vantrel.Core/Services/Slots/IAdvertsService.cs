namespace Vantrel;

/// <summary>Contract of the adverts slot (the ad framework is a plain service instead). No implementation ships with this build, so the slot stays empty.</summary>
[ServiceTypeKey("servicesFacade/servicesConfig/advertsServiceType", "Vantrel.Advertisements.AdvertsService")]
public interface IAdvertsService : ICoreService
{
}
