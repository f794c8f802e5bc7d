namespace Vantrel.Localization;

/// <summary>A text given either as a localization key or as raw text.</summary>
[Serializable]
public class LocalizedEntry
{
    public bool isValueLocalizedStringKey;
    public string localizedStringKey = "";
    public string rawString = "";

    public bool isLocaleKey
    {
        get => isValueLocalizedStringKey;
        set => isValueLocalizedStringKey = value;
    }

    public string localeKey
    {
        get => localizedStringKey;
        set => localizedStringKey = value;
    }

    public string Value => isValueLocalizedStringKey ? localizedStringKey : rawString;

    /// <summary>The key translated by the localization service when there is one; otherwise the key or raw text as it is.</summary>
    public string GetTranslatedString() =>
        isValueLocalizedStringKey && LocalizationLookup.Service is { } localization ? localization.GetLocalizedString(localizedStringKey) : Value;
}
