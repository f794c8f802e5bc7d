namespace Vantrel.CrossPromo;

/// <summary>One ad of a queue answer, as the queue source hands it to the unit controller.</summary>
public record struct WaterfallEntry
{
    /// <summary>The promoted product's identifier.</summary>
    public string? internalId;

    /// <summary>The placement, and so the queue, the entry belongs to.</summary>
    public string? targetPlacement;

    public string? hostAssetUrl;
    public Dictionary<string, string>? contentAssetsUrl;
    public List<Content>? contents;
    public string? displayName;
    public string? creationId;
    public string? mediaType;
    public string? appStoreProductPageId;
    public string? appStoreId;
    public string? alternativeClickUrl;
    public string? bundleId;

    /// <summary>Package name of the store application that opens the product page.</summary>
    public string? vendorBundleId;

    public bool useDefaultPage;
    public string? storeUrl;
    public string? webUrl;
    public string? utmSource;
    public List<string>? impressionUrls;
    public List<string>? clickUrls;
    public AdUnit adUnit;
    public string? campaignId;
    public string? creativeId;
    public string? creativeName;
    public bool ignoreWhitelist;
    public string? directClickLink;
    public string? deeplink;
}
