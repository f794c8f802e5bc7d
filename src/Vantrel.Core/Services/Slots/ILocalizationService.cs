namespace Vantrel;

/// <summary>Contract of the localization service slot. No implementation ships with this build, so the slot stays empty.</summary>
[ServiceTypeKey("servicesFacade/servicesConfig/localizationServiceType", "Vantrel.Localization.LocalizationService")]
public interface ILocalizationService : ICoreService
{
}
