namespace Vantrel.CrossPromo.WaterfallSource;

/// <summary>An Android store's page of a promoted app.</summary>
[Serializable]
public class CrossPromoAndroidTarget
{
    public string? url;
    public bool useDefaultPage;
    public string? bundleId;
    public string? utmSource;
    public bool ignoreWhitelist;
}
