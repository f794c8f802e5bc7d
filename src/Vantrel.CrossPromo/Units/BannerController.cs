using System.Numerics;

namespace Vantrel.CrossPromo;

/// <summary>
/// The banner unit: its web view cannot play MP4 files, so those creatives never enter its queues; it hands out
/// banners for entries whose page and creative are downloaded, keeps them by id until the view unloads them, and
/// routes the view's events to them. Events arrive on the main thread (the listener hands them over).
/// </summary>
public class BannerController : AdUnitControllerBase
{
    private const string Mp4Extension = ".mp4";

    private static readonly Vector2 SupportedBannerSize = new(320, 50);

    public readonly Dictionary<string, Banner> banners = new(StringComparer.Ordinal);

    public BannerController(CrossPromoService service)
        : base(service)
    {
    }

    public override AdUnit SupportedAdUnit => AdUnit.Banner;

    /// <summary>The size the banner view is made for, width then height.</summary>
    public static Vector2 GetSupportedBannerSize() => SupportedBannerSize;

    /// <summary>The listener's handler for every banner; events outside the controller's lifetime are dropped.</summary>
    public static void HandleAdEvent(string adId, string eventId, string data)
    {
        if (CrossPromoRun.Current.BannerController is not { } controller)
        {
            Log.Error("[CP] Banner event received, but the controller is not set!");
            return;
        }

        Log.InfoFormat("[CP] Native callback from banner ad. adId: {0}, eventId: {1}, data: {2}.", adId, eventId, data);
        controller.OnAdEvent(adId, eventId, data);
    }

    public override void Initialize()
    {
        CrossPromoRun.Current.BannerController = this;
        Banner.ForgetAndroidSetUp();
    }

    public override void Deinitialize() => CrossPromoRun.Current.BannerController = null;

    public override void SetWaterfallsData(List<WaterfallEntry> entries)
    {
        ArgumentNullException.ThrowIfNull(entries);
        var kept = new List<WaterfallEntry>(entries.Count);
        foreach (var entry in entries)
        {
            if (entry.contents is { } contents)
            {
                var playable = contents.Where(content => !IsMp4(content.VideoAsset?.RemoteUri)).ToList();
                if (playable.Count > 0)
                    kept.Add(entry with { contents = playable });
            }
            else if (entry.contentAssetsUrl is not { } urls || !urls.TryGetValue(Content.VideoAssetKey, out var video) || !IsMp4(video))
            {
                kept.Add(entry);
            }
        }

        base.SetWaterfallsData(kept);
    }

    /// <summary>A new banner for the next entry whose page and creative are downloaded, or none.</summary>
    public override IAd? GetAdForPlacement(string placement)
    {
        if (!IsAvailable || QueueFor(placement) is not { } queue || queue.GetNextReadyQueueElement(true, true) is not { } adData)
            return null;
        Banner.EnsureAndroidInitialized();
        var content = adData.CurrentContent;
        var source = new WebViewAdSource(Guid.NewGuid().ToString("D"), WebViewPage.LocalPath(content?.HtmlAsset), WebViewPage.LocalPath(content?.VideoAsset), DisplayedAdInfo.FromAdData(adData, placement));
        var banner = new Banner(Service, source, id => banners.Remove(id));
        banners[source.Identifier] = banner;
        Log.InfoFormat("[CP] Add banner id to banners. Id: {0}.", source.Identifier);
        Log.InfoFormat("[CP] Created banner ad with content at index {0} out of {1}.", adData.ContentIndex + 1, adData.contents?.Count ?? 0);
        return banner;
    }

    // Exactly the path extension of the whole address: ".MP4" or a query after it lets the creative stay.
    private static bool IsMp4(string? url) => url is not null && Path.GetExtension(url) == Mp4Extension;

    private void OnAdEvent(string adId, string eventId, string? data)
    {
        switch (eventId)
        {
            case "click":
                if (banners.TryGetValue(adId, out var clicked))
                    clicked.Click();
                else
                    Log.ErrorFormat("[CP] Couldn't match banner on click event! Id: {0}.", adId);
                break;
            case "hidden":
                Log.InfoFormat("[CP] Banner with id {0} hidden.", adId);
                break;
            case "override":
                Log.Warning("[CP] You've shown another banner w/o properly destroying previous banner.");
                if (banners.TryGetValue(adId, out var overridden))
                    overridden.OnOverridden();
                else
                    Log.WarningFormat("[CP] Couldn't match banner on overriden event! Id: {0}.", adId);
                break;
            case "unloaded":
                Log.InfoFormat("[CP] Remove banner from banners. Id: {0}.", adId);
                if (!banners.Remove(adId))
                    Log.WarningFormat("[CP] Couldn't match banner on unload event! Id: {0}.", adId);
                break;
            case "shown":
                if (banners.TryGetValue(adId, out var shown))
                    shown.OnShown(WebViewPage.ParseFlag(data));
                else
                    Log.ErrorFormat("[CP] Couldn't match banner on shown event! Id: {0}.", adId);
                break;
            default:
                Log.ErrorFormat("[CP] Unrecognized ad event {0} for banner with id {1} and data: {2}.", eventId, adId, data);
                break;
        }
    }
}
