namespace Vantrel;

/// <summary>The legal addresses for one device language (two-letter code).</summary>
[Serializable]
public class LocalizedPrivacyPolicyUrls
{
    public string isoLanguageCode = "";
    public string privacyPolicyUrl = "";
    public string termsOfServiceUrl = "";
}
