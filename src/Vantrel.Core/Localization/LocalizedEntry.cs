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

    /// <summary>This build has no localization service to translate with, so the key or raw text stands as it is.</summary>
    public string GetTranslatedString() => Value;
}
