namespace Vantrel.Localization;

/// <summary>The running SDK's localization service; asking never loads the SDK.</summary>
internal static class LocalizationLookup
{
    public static ILocalizationService? Service => Core.IsLoaded ? Core.GetService<ILocalizationService>() : null;
}
