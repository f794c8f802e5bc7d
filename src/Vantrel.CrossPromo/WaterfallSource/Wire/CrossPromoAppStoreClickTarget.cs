namespace Vantrel.CrossPromo.WaterfallSource;

/// <summary>The iOS store target; only its product page id is read.</summary>
[Serializable]
public class CrossPromoAppStoreClickTarget
{
    public string? url;
    public bool useDefaultPage;
    public string? appleId;
    public string? productPageId;
    public bool ignoreWhitelist;
}
