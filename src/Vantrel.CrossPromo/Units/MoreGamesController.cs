using Engine.Android;
using Vantrel.Advertisements;
using Vantrel.Assets;
using Vantrel.Serialization;

namespace Vantrel.CrossPromo;

/// <summary>
/// The more-games unit: downloads the page the more-games answer names, tells it which promoted games are installed,
/// shows it in the Android more-games web view and turns the page's taps and impressions into click handling and
/// impression tracking with the games' records. It has no queues: one <see cref="MoreGames"/> at a time.
/// </summary>
public class MoreGamesController : IAdUnitController, IMoreGamesController, IFullscreenAdController
{
    public const string WhitelistKey = "$whitelist_0$";
    public const string LogPreamble = "[MoreGamesController] ";
    public const string WebViewClassName = "com.kestrom.crosspromotion.WebViewMoreGames";
    public const string HideMethod = "HideMoreGames";
    public const int DownloadTimeoutSeconds = 5;

    private const string HttpPrefix = "http://";
    private const string HttpsPrefix = "https://";

    private readonly CrossPromoService service;
    private readonly Func<IAssetsService?> assets;
    private string? contentUrl;
    private string? hostHtmlLocalPath;
    private Dictionary<string, IAdInfo>? adInfos;
    private IClickTarget? clickTarget;
    private MoreGames? currentAd;
    private bool isDisplaying;

    public MoreGamesController(CrossPromoService service)
        : this(service, () => Core.Assets)
    {
    }

    internal MoreGamesController(CrossPromoService service, Func<IAssetsService?> assets)
    {
        this.service = service;
        this.assets = assets;
    }

    /// <summary>The controller between its <see cref="Initialize"/> and <see cref="Deinitialize"/>.</summary>
    public static MoreGamesController? Live => CrossPromoRun.Current.MoreGamesController;

    public bool IsCurrentlyDisplayingFullscreenAd { get; private set; }

    public bool IsAvailable => !string.IsNullOrEmpty(contentUrl);

    public bool IsDownloaded => !string.IsNullOrEmpty(hostHtmlLocalPath);

    /// <summary>A show is running or the page is open.</summary>
    public bool IsDisplaying => isDisplaying;

    public string? ContentUrl => contentUrl;

    public IReadOnlyDictionary<string, IAdInfo>? AdInfos => adInfos;

    public MoreGames? CurrentAd => currentAd;

    public void Initialize() => CrossPromoRun.Current.MoreGamesController = this;

    public void Deinitialize()
    {
        var run = CrossPromoRun.Current;
        if (run.MoreGamesController == this)
            run.MoreGamesController = null;
        IsCurrentlyDisplayingFullscreenAd = false;
    }

    public IAd? GetAdForPlacement(string placement)
    {
        if (string.IsNullOrEmpty(contentUrl))
            return null;
        if (currentAd is { IsDestroyed: false })
            return currentAd;
        currentAd = new MoreGames();
        return currentAd;
    }

    /// <summary>Nothing to do: the unit has no queues.</summary>
    public void SetWaterfallsData(List<WaterfallEntry> entries)
    {
    }

    public bool IsAdAvailableForPlacement(string placement) => IsAvailable;

    /// <summary>Nothing to do: the unit has no queues.</summary>
    public void AdvanceQueue(string placement)
    {
    }

    public void SetMoreGamesData(string contentUrl, Dictionary<string, IAdInfo> adInfos)
    {
        if (adInfos == null)
        {
            Log.ErrorFormat("{0} Null click dictionary received.", LogPreamble);
            return;
        }

        if (string.IsNullOrEmpty(contentUrl))
        {
            Log.ErrorFormat("{0} Empty content url!", LogPreamble);
            return;
        }

        this.contentUrl = contentUrl;
        this.adInfos = adInfos;
    }

    public void SetClickTarget(IClickTarget clickTarget) => this.clickTarget = clickTarget;

    /// <summary>The promoted games the ad filter finds installed, joined with ", ".</summary>
    public string CheckLocalFilter() =>
        string.Join(", ", (adInfos?.Keys ?? Enumerable.Empty<string>()).Where(id => !service.CanShowAd(FilterArgs(id))));

    /// <summary>
    /// The address the page is downloaded from: a leading plain-HTTP scheme becomes HTTPS, except for a server on this
    /// machine, whose traffic never leaves it and which has no certificate to offer.
    /// </summary>
    public static string SecurePageUrl(string url)
    {
        if (!url.StartsWith(HttpPrefix, StringComparison.OrdinalIgnoreCase))
            return url;
        if (Uri.TryCreate(url, UriKind.Absolute, out var uri) && ServerAddressRule.IsLoopback(uri))
            return url;
        return HttpsPrefix + url[HttpPrefix.Length..];
    }

    /// <summary>Downloads the page (at most <see cref="DownloadTimeoutSeconds"/> seconds) and hands it to the web view.</summary>
    /// <exception cref="Exception">The web view could not be called; the page is free to be shown again.</exception>
    public async Task ShowMoreGames()
    {
        if (isDisplaying)
        {
            Log.WarningFormat("{0} The More Games ad is already being displayed. Calling {1} method while it is displayed won't do anything.", LogPreamble, nameof(ShowMoreGames));
            return;
        }

        hostHtmlLocalPath = null;
        isDisplaying = true;
        var download = new TaskCompletionSource<string>(TaskCreationOptions.RunContinuationsAsynchronously);
        if (assets() is { } assetsService)
        {
            assetsService.DownloadTemporaryResource(
                SecurePageUrl(contentUrl ?? ""),
                1,
                null,
                request => download.TrySetResult(request.DestinationPath ?? ""),
                request => download.TrySetException(new IOException($"Download failed: {request.Error} (HTTP {request.StatusCode})")));
        }

        // The download is not cancelled: an outcome after the time-out is ignored.
        await MainLoop.Delay(DownloadTimeoutSeconds * 1000, CancellationToken.None, download.Task);
        if (!download.Task.IsCompleted)
        {
            Log.WarningFormat("{0} Download timed out after {1}s", LogPreamble, DownloadTimeoutSeconds);
            FailShow();
            return;
        }

        if (download.Task.Exception?.InnerException is { } failure)
        {
            Log.ErrorFormat("{0} Download error: {1}", LogPreamble, failure.Message);
            FailShow();
            return;
        }

        var path = download.Task.Result;
        // The web view loads whatever it is given, so only a downloaded file of the asset cache reaches it.
        if (!WebViewPage.IsInAssetCache(path))
        {
            Log.ErrorFormat("{0} Download error: {1}", LogPreamble, $"the page {path} is not a file of the asset cache");
            FailShow();
            return;
        }

        hostHtmlLocalPath = path;
        var content = Json.SerializeToString(new Dictionary<string, string>(StringComparer.Ordinal) { [WhitelistKey] = CheckLocalFilter() });
        Log.InfoFormat("{0} Opening MoreGames, about to Call native, path={1}.", LogPreamble, hostHtmlLocalPath);
        Log.InfoFormat("{0} Transfer content {1}.", LogPreamble, content);
        try
        {
            using var webView = new AndroidJavaClass(WebViewClassName);
            webView.CallStatic("ShowMoreGames", currentAd?.Uid ?? "", hostHtmlLocalPath, content);
            webView.CallStatic("SetAdEventListener", new AndroidCallbackHandler(HandleAdEvent));
        }
        catch (Exception)
        {
            // Nothing will report on this page, so nothing would ever free the unit again.
            isDisplaying = false;
            throw;
        }

        if (currentAd != null)
            currentAd.IsHiddenTemporarily = false;
    }

    /// <summary>Closes the open page for a while (another full-screen ad covers the screen); its ad ends as hidden.</summary>
    public void HidePage()
    {
        if (!isDisplaying)
            return;
        if (currentAd != null)
            currentAd.IsHiddenTemporarily = true;
        using var webView = new AndroidJavaClass(WebViewClassName);
        webView.CallStatic(HideMethod);
    }

    /// <summary>The events of the open page, from the Android side.</summary>
    public static void HandleAdEvent(string adId, string eventId, string data)
    {
        if (Live is not { } live)
            return;
        Log.InfoFormat("{0} More Games callback eventId:{1} data:{2}  adId:{3}.", [LogPreamble, eventId, data, adId]);
        switch (eventId)
        {
            case "click":
                live.OnClick(data);
                break;
            case "hidden":
                live.OnHidden();
                break;
            case "impression":
                live.OnImpression(data);
                break;
            case "shown":
                live.OnShown(data);
                break;
            default:
                Log.ErrorFormat("{0} Unrecognized event {1} for ad {2} with data {3}.", [LogPreamble, eventId, adId, data]);
                break;
        }
    }

    private static AdFilterArgs FilterArgs(string bundleId) => new(bundleId, bundleId, null, null, null);

    private void FailShow()
    {
        currentAd?.InvokeShowFailed();
        isDisplaying = false;
    }

    private void OnHidden()
    {
        Log.InfoFormat("{0} OnHidden isTemporaryHide={1}.", LogPreamble, currentAd?.IsHiddenTemporarily ?? false);
        isDisplaying = false;
        if (currentAd != null)
        {
            currentAd.InvokeHidden();
            currentAd.Destroy();
        }

        currentAd = null;
        IsCurrentlyDisplayingFullscreenAd = false;
    }

    private void OnShown(string data)
    {
        if (!bool.TryParse(data, out var shown))
        {
            Log.ErrorFormat("{0} Shown error parsing parameter {1}.", LogPreamble, data);
            return;
        }

        Log.InfoFormat("{0} More Games shown with result of {1}.", LogPreamble, shown);
        if (shown)
        {
            currentAd?.InvokeShown();
            IsCurrentlyDisplayingFullscreenAd = true;
            return;
        }

        currentAd?.InvokeShowFailed();
        isDisplaying = false;
        IsCurrentlyDisplayingFullscreenAd = false;
    }

    private void OnClick(string data)
    {
        Log.InfoFormat("{0} Registered click {1}.", LogPreamble, data);
        if (ReadEventData<MoreGamesClickCallbackData>(data) is not { } click)
        {
            Log.ErrorFormat("{0} error deserializing callback data {1}.", LogPreamble, data);
            return;
        }

        _ = ClickAsync(click.platformId ?? "");
        currentAd?.InvokeClicked();
    }

    private async Task ClickAsync(string bundleId)
    {
        try
        {
            if (adInfos is not { } records || !records.TryGetValue(bundleId, out var record))
            {
                Log.ErrorFormat("{0} Could not find click target for {1}.", LogPreamble, bundleId);
                return;
            }

            if (service.AdFilter is { } filter)
                record.IsInstalled = !filter.IsTargetAppNotInstalled(FilterArgs(bundleId));
            Log.InfoFormat("{0} Will await HandleClick {1}.", LogPreamble, bundleId);
            if (clickTarget == null)
                throw new InvalidOperationException("No click target is set.");
            if (await clickTarget.ExecuteClick(AdUnit.MoreGames, record))
                record.AlreadyClicked = true;
            records[bundleId] = record;
        }
        catch (Exception e)
        {
            Log.ErrorFormat("{0} Exception of type {1} message {2} when calling HandleClickTracking for product {3}.", [LogPreamble, e.GetType().Name, e.Message, bundleId]);
        }
    }

    private void OnImpression(string data)
    {
        Log.InfoFormat("{0} Registered impression {1}.", LogPreamble, data);
        if (ReadEventData<MoreGamesImpressionCallbackData>(data) is not { } impression)
        {
            Log.ErrorFormat("{0} Encountered error deserializing callback data {1}.", LogPreamble, data);
            return;
        }

        var ids = impression.platformIds ?? [];
        Log.InfoFormat("{0} Impression data count = {1} first item {2}.", LogPreamble, ids.Count, ids.FirstOrDefault());
        foreach (var id in ids)
        {
            try
            {
                if (adInfos is not { } records || !records.TryGetValue(id, out var record))
                {
                    Log.ErrorFormat("{0} Could not find analytics data for {1}.", LogPreamble, id);
                    continue;
                }

                if (record.AlreadyImpressed)
                    continue;
                _ = service.ExecuteImpression(record, record.Impressions ?? [], false);
                record.AlreadyImpressed = true;
                records[id] = record;
            }
            catch (Exception e)
            {
                Log.ErrorFormat("{0} Exception of type {1} message {2} when calling HandleImpressionTracking {3}.", [LogPreamble, e.GetType().Name, e.Message, id]);
            }
        }
    }

    private static T? ReadEventData<T>(string? data)
        where T : class
    {
        try
        {
            return Json.DeserializeFromString<T>(data, StringNullTreatment.Default);
        }
        catch (Exception e) when (e is InvalidJsonFormatException or DuplicateKeyException or FormatException or InvalidCastException or OverflowException)
        {
            // Text that is not such a record reads as none.
            return null;
        }
    }
}
