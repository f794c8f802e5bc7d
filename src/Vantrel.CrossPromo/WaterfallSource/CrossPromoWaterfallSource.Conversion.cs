/*
 * Picks an item's creative files by format and screen orientation, combines them into contents,
 * then fills in the tracking links and the store target. ProcessResponseAsync calls
 * ConvertToWaterfallEntry once per item and leaves out an item that yields null or throws.
 * BuildContents selects the formats of the ad unit through OfFormat and FirstNonEmpty and passes
 * the files to PairedContents or WithContainer. The instance state read here is configNode and
 * services, both for the container page of banners and icons.
 */
using Engine.App;

namespace Vantrel.CrossPromo.WaterfallSource;

/// <summary>Turns one queue item of an answer into one queue entry, or drops it with a log line.</summary>
public partial class CrossPromoWaterfallSource
{
    /// <summary>
    /// These names are compared exactly, letter case included, with each file's adUnitFormat, so a
    /// changed character here makes files of that format invisible to BuildContents.
    /// </summary>
    public const string EmbeddedVideoFormat = "hdEmbeddedFormat";
    public const string HdBannerFormat = "hdBannerFormat";
    public const string SdBannerFormat = "sdBannerFormat";
    public const string HtmlInterstitialFormatLandscape = "htmlInterstitialFormatLandscape";
    public const string VideoInterstitialFormatLandscape = "videoInterstitialFormatLandscape";
    public const string HtmlInterstitialFormat = "htmlInterstitialFormat";
    public const string VideoInterstitialFormat = "videoInterstitialFormat";
    public const string HtmlRewardedFormatLandscape = "htmlRewardedFormatLandscape";
    public const string VideoRewardedFormatLandscape = "videoRewardedFormatLandscape";
    public const string HtmlRewardedFormat = "htmlRewardedFormat";
    public const string VideoRewardedFormat = "videoRewardedFormat";
    public const string GifInteractiveIconsFormat = "gifInteractiveIconFormat";
    public const string BigInteractiveIconsFormat = "bigInteractiveIconsFormat";
    public const string SmallInteractiveIconsFormat = "smallInteractiveIconsFormat";

    /// <summary>The UTM source of an entry whose store target names none.</summary>
    public const string DefaultUtm = "kestrom_crosspromo";

    private const string AppMediaType = "app";

    /// <summary>The entry for <paramref name="item"/>, or null when the item cannot be shown (logged).</summary>
    public WaterfallEntry? ConvertToWaterfallEntry(QueueItem? item, AdUnit adUnit, string? campaignId, string? queueName)
    {
        if (item == null)
        {
            Log.WarningFormat("{0} Malformed ad during processing. Queue returned missing element.", LogPreamble);
            return null;
        }

        var entry = new WaterfallEntry
        {
            targetPlacement = queueName,
            displayName = item.productName,
            adUnit = adUnit,
            campaignId = campaignId,
            creativeId = item.creativeId,
            creativeName = item.creativeName,
            deeplink = item.deeplink,
        };
        // Read once per item, so that the pages and the videos of one entry are chosen for the
        // same orientation even if the device turns.
        var landscape = IsScreenLandscape();
        if (item.assets is not { Count: > 0 })
        {
            Log.WarningFormat("{0} Malformed ad during processing id: {1}. The ad does not contain assets, therefore it cannot be displayed and will be skipped.", LogPreamble, item.productId);
            return null;
        }

        // Null and empty are different outcomes: null is a banner without a container page, empty
        // means that no file produced a content for this unit. The banner case also writes
        // creationId into the entry.
        var contents = BuildContents(item.assets, adUnit, landscape, ref entry);
        if (contents == null)
            return null;
        if (contents.Count == 0)
        {
            Log.WarningFormat("{0} The entry does not have video content! The entry will be skipped. ProductName: {1}. ProductId: {2} ", LogPreamble, item.productName, item.productId);
            return null;
        }

        // One invalid content drops the whole item, even when its other contents are valid.
        if (!contents.TrueForAll(content => content.IsValid))
        {
            Log.WarningFormat("{0} The entry has malformed data. The entry will be skipped. ProductName: {1}. ProductId: {2}", LogPreamble, item.productName, item.productId);
            return null;
        }

        entry.contents = contents;
        entry.appStoreProductPageId = item.clickTargets?.appStore?.productPageId ?? "";
        entry.webUrl = item.clickTargets?.web?.url ?? "";
        if (item.analytics != null)
        {
            // An analytics block is expected to carry both lists; a missing one throws, and the
            // catch around each item in ProcessResponseAsync skips the item. Without the block the
            // three link fields keep their initial values.
            entry.impressionUrls = [.. item.analytics.onImpression!.Select(tracking => tracking.uri ?? "")];
            // The click links are split by openInForeground. For links a (false), b (true) and c
            // (true), clickUrls receives a and directClickLink becomes b, the first match; c goes
            // to neither.
            entry.clickUrls = [.. item.analytics.onClick!.Where(tracking => !tracking.openInForeground).Select(tracking => tracking.uri ?? "")];
            entry.directClickLink = item.analytics.onClick!.Find(tracking => tracking.openInForeground)?.uri ?? "";
        }

        var platform = CrossPromoWaterfallSourceUtils.GetPlatformID();
        // Amazon and Samsung devices look for their own store's target first. Any other platform
        // gets a null target here and so continues to Google Play below.
        var (target, store) = platform switch
        {
            CrossPromoWaterfallSourceUtils.AmazonPlatformId => (item.clickTargets?.amazonStore, CrossPromoWaterfallSourceUtils.AmazonAppStoreBundleId),
            CrossPromoWaterfallSourceUtils.SamsungPlatformId => (item.clickTargets?.samsungStore, CrossPromoWaterfallSourceUtils.SamsungGalaxyStoreBundleId),
            _ => (null, ""),
        };
        if (target == null)
        {
            target = item.clickTargets?.googlePlay;
            store = CrossPromoWaterfallSourceUtils.GooglePlayStoreBundleId;
            if (target == null)
            {
                Log.ErrorFormat("{0} There is missing a click target. The entry will be skipped! ProductName: {1}. ProductId: {2}", LogPreamble, item.productName, item.productId);
                return null;
            }

            // For plain Android, Google Play is the normal choice, so the fallback is logged for
            // other platforms. A Samsung device whose item has just a googlePlay target takes that
            // target's URL and bundle id.
            if (platform != CrossPromoWaterfallSourceUtils.AndroidPlatformId)
                Log.InfoFormat("{0} Source platform is {1}, but click targets for this platform were not included. Defaulting to Google Play Store.", LogPreamble, platform);
        }

        entry.useDefaultPage = target.useDefaultPage;
        entry.storeUrl = target.url;
        entry.utmSource = string.IsNullOrEmpty(target.utmSource) ? DefaultUtm : target.utmSource;
        entry.bundleId = target.bundleId;
        entry.internalId = target.bundleId;
        entry.ignoreWhitelist = target.ignoreWhitelist;
        // Names the store whose target was chosen, so after a fallback it is Google Play and not
        // the device's own store.
        entry.vendorBundleId = store;
        entry.mediaType = AppMediaType;
        return entry;
    }

    /// <summary>Different sides decide by size; a square screen by its fixed orientation (a rotating one counts as portrait).</summary>
    private static bool IsScreenLandscape()
    {
        // A 1920x1080 screen is landscape by size alone; at 1080x1080 the orientation decides.
        if (Screen.Width != Screen.Height)
            return Screen.Width > Screen.Height;
        return Screen.Orientation is ScreenOrientation.LandscapeLeft or ScreenOrientation.LandscapeRight;
    }

    /// <summary>
    /// Null elements of the list are filtered out here, so the later steps can read each file's
    /// fields without checking. The order of the files is kept.
    /// </summary>
    private static List<QueueAsset> OfFormat(List<QueueAsset> assets, string format) =>
        assets.FindAll(asset => asset != null && asset.adUnitFormat == format);

    /// <summary>
    /// The formats come in order of preference, and the first one with a file wins alone. With one
    /// HD and three SD banners the result is the single HD file.
    /// </summary>
    private static List<QueueAsset> FirstNonEmpty(List<QueueAsset> assets, params string[] formats)
    {
        foreach (var format in formats)
        {
            var found = OfFormat(assets, format);
            if (found.Count > 0)
                return found;
        }

        return [];
    }

    /// <summary>
    /// Pages and videos are paired by index up to the shorter list, then flagged pages are added
    /// again on their own, without a video. Two pages, the second one split-screen, and two videos
    /// give two pairs plus one page-only content: three in all.
    /// </summary>
    private static List<Content> PairedContents(List<QueueAsset> html, List<QueueAsset> video, bool withMoreGames)
    {
        var contents = new List<Content>();
        for (var i = 0; i < Math.Min(html.Count, video.Count); i++)
            contents.Add(new Content(CrossPromoWaterfallSourceUtils.CreateFromQueueModel(html[i]), CrossPromoWaterfallSourceUtils.CreateFromQueueModel(video[i])));
        contents.AddRange(html.Where(file => file.isSplitScreen).Select(file => new Content(CrossPromoWaterfallSourceUtils.CreateFromQueueModel(file), null)));
        if (withMoreGames)
            contents.AddRange(html.Where(file => file.isMoreGames).Select(file => new Content(CrossPromoWaterfallSourceUtils.CreateFromQueueModel(file), null)));
        return contents;
    }

    /// <summary>The unit's contents of the files; null when a banner has no host page to show them in.</summary>
    private List<Content>? BuildContents(List<QueueAsset> assets, AdUnit adUnit, bool landscape, ref WaterfallEntry entry)
    {
        switch (adUnit)
        {
            case AdUnit.EmbeddedSquare:
                return [.. OfFormat(assets, EmbeddedVideoFormat).Select(file => new Content(null, CrossPromoWaterfallSourceUtils.CreateFromQueueModel(file)))];
            case AdUnit.Banner:
                // The settings kept by Initialize come first; a fresh read stands in when they are
                // gone or name no container.
                var container = configNode?.bannerHtmlContainer ?? services.ReadConfigNode()?.bannerHtmlContainer;
                if (container == null)
                    return null;
                entry.creationId = container;
                return WithContainer(FirstNonEmpty(assets, HdBannerFormat, SdBannerFormat), container);
            case AdUnit.Interstitial:
                // In landscape the page and the video fall back to the portrait format
                // independently, so a landscape page can be paired with a portrait video. In
                // portrait, landscape files are not considered.
                return PairedContents(
                    landscape ? FirstNonEmpty(assets, HtmlInterstitialFormatLandscape, HtmlInterstitialFormat) : OfFormat(assets, HtmlInterstitialFormat),
                    landscape ? FirstNonEmpty(assets, VideoInterstitialFormatLandscape, VideoInterstitialFormat) : OfFormat(assets, VideoInterstitialFormat),
                    withMoreGames: true);
            case AdUnit.Rewarded:
                return PairedContents(
                    landscape ? FirstNonEmpty(assets, HtmlRewardedFormatLandscape, HtmlRewardedFormat) : OfFormat(assets, HtmlRewardedFormat),
                    landscape ? FirstNonEmpty(assets, VideoRewardedFormatLandscape, VideoRewardedFormat) : OfFormat(assets, VideoRewardedFormat),
                    withMoreGames: false);
            case AdUnit.InteractiveIcon:
                // The three icon formats are not mixed: GIF files win over big icons, and big over
                // small. Unlike the banner case, a missing container does not make the result
                // null.
                return WithContainer(FirstNonEmpty(assets, GifInteractiveIconsFormat, BigInteractiveIconsFormat, SmallInteractiveIconsFormat), configNode?.bannerHtmlContainer ?? "");
            default:
                // A unit without a case ends as an empty list, which the caller logs and skips.
                return [];
        }
    }

    /// <summary>
    /// Each file becomes its own content around the same container page, so three files give three
    /// contents.
    /// </summary>
    private static List<Content> WithContainer(List<QueueAsset> files, string container) =>
        [.. files.Select(file => new Content(new Asset { RemoteUri = container }, CrossPromoWaterfallSourceUtils.CreateFromQueueModel(file)))];
}
