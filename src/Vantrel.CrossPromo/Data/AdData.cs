namespace Vantrel.CrossPromo;

/// <summary>One ad in a queue, with its creative variants and tracking addresses as the server sent them.</summary>
public class AdData
{
    public const string AssetIdParam = "af_ad_id";
    public const string AssetUnitFormatParam = "af_ad";

    private const string DefaultVendorBundleId = "com.android.vending";

    public string? internalIdentifier;
    public string? name;
    public List<Content>? contents;

    /// <summary>Index of the current creative variant.</summary>
    public int ContentIndex;

    public string? creationId;
    public string? mediaType;
    public string? appStoreProductPageId;
    public string? alternativeClickUrl;
    public string? bundleId;
    public string? vendorBundleId;
    public string? appStoreId;
    public bool useDefaultPage;
    public string? storeUrl;
    public string? webUrl;
    public string? utmSource;
    public string? campaignId;
    public string? creativeId;
    public string? creativeName;
    public bool ignoreWhitelist;
    public string? deeplink;
    public string? directClickLink;
    public List<string>? impressionUrlsRaw;
    public List<string>? clickUrlsRaw;

    public Content? CurrentContent =>
        contents is { Count: > 0 } && ContentIndex >= 0 && ContentIndex < contents.Count ? contents[ContentIndex] : null;

    /// <summary>Whether the current host page is downloaded, or needs no download.</summary>
    public bool HostAssetReady => IsReady(CurrentContent?.HtmlAsset);

    /// <summary>Whether the current content file is downloaded, or needs no download.</summary>
    public bool ContentAssetReady => IsReady(CurrentContent?.VideoAsset);

    public bool IsSplit => CurrentContent?.IsSplitAd == true;

    public bool IsMoreGames => CurrentContent?.IsMoreGames == true;

    public string? remoteHostAssetUrl => CurrentContent?.HtmlAsset?.RemoteUri;

    public string? localHostAssetUrl => CurrentContent?.HtmlAsset?.LocalUri;

    public string? remoteContentAssetUrl => CurrentContent?.VideoAsset?.RemoteUri;

    public string? localContentAssetUrl => CurrentContent?.VideoAsset?.LocalUri;

    /// <summary>The current content file's identity as tracking parameters, unescaped; empty without its info.</summary>
    public string AdditionalAssetParams => CurrentContent?.VideoAsset?.AssetInfo is { } info
        ? "&" + AssetIdParam + "=" + info.assetId + "&" + AssetUnitFormatParam + "=" + info.originalName
        : "";

    /// <summary>The click addresses, with the current content file's parameters when it has its info.</summary>
    public List<string>? ClickUrls => WithAssetParams(clickUrlsRaw);

    public List<string>? clickUrls => ClickUrls;

    /// <summary>The impression addresses, with the current content file's parameters when it has its info.</summary>
    public List<string>? ImpressionUrls => WithAssetParams(impressionUrlsRaw);

    public List<string>? impressionUrls => ImpressionUrls;

    /// <summary>The ad a queue entry describes; an entry with only the legacy single-file addresses gets one content of them.</summary>
    public static AdData FromWaterfallEntry(WaterfallEntry entry)
    {
        var adData = new AdData
        {
            internalIdentifier = entry.internalId,
            name = entry.displayName,
            impressionUrlsRaw = entry.impressionUrls,
            clickUrlsRaw = entry.clickUrls,
            contents = entry.contents,
            creationId = entry.creationId,
            mediaType = entry.mediaType,
            appStoreProductPageId = entry.appStoreProductPageId,
            alternativeClickUrl = entry.alternativeClickUrl,
            bundleId = entry.bundleId,
            appStoreId = entry.appStoreId,
            useDefaultPage = entry.useDefaultPage,
            storeUrl = entry.storeUrl,
            webUrl = entry.webUrl,
            utmSource = entry.utmSource,
            vendorBundleId = entry.vendorBundleId,
            creativeId = entry.creativeId,
            campaignId = entry.campaignId,
            creativeName = entry.creativeName,
            ignoreWhitelist = entry.ignoreWhitelist,
            directClickLink = entry.directClickLink,
            deeplink = entry.deeplink,
        };
        if (adData.CurrentContent == null && entry.contentAssetsUrl != null)
        {
            var html = new Asset { RemoteUri = entry.hostAssetUrl ?? "" };
            var video = entry.contentAssetsUrl.TryGetValue(Content.VideoAssetKey, out var videoUrl) ? new Asset { RemoteUri = videoUrl } : null;
            adData.contents = [new Content(html, video)];
        }
        if (string.IsNullOrEmpty(adData.vendorBundleId))
            adData.vendorBundleId = DefaultVendorBundleId;
        return adData;
    }

    /// <summary>Moves on to the next creative variant, wrapping round.</summary>
    public void RotateContent()
    {
        var count = contents?.Count ?? 0;
        ContentIndex = count > 0 ? (ContentIndex + 1) % count : ContentIndex + 1;
    }

    private static bool IsReady(Asset? asset) =>
        asset == null || string.IsNullOrEmpty(asset.RemoteUri) || !string.IsNullOrEmpty(asset.LocalUri);

    private List<string>? WithAssetParams(List<string>? raw)
    {
        if (raw == null || CurrentContent?.VideoAsset?.AssetInfo == null)
            return raw;
        var parameters = AdditionalAssetParams;
        return [.. raw.Select(url => url + parameters)];
    }
}
