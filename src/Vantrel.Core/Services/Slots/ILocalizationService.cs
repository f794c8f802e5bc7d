namespace Vantrel;

/// <summary>Contract of the localization service slot. No implementation ships with this build, so the slot stays empty.</summary>
[ServiceTypeKey("servicesFacade/servicesConfig/localizationServiceType", "Vantrel.Localization.LocalizationService")]
public interface ILocalizationService : ICoreService
{
    /// <summary>The language texts are translated into.</summary>
    string ActiveLanguage { get; set; }

    /// <summary>The text for the key in the active language.</summary>
    string GetLocalizedString(string key);

    /// <summary>The text for the key in the active language, with the parameters put in.</summary>
    string GetLocalizedString(string key, params string[] parameters);
}
