namespace Vantrel.CrossPromo;

/// <summary>
/// The show side of a full-screen web-view unit: hands out ads for ready queue entries, keeps them by id until their
/// page closes, routes the page's events to them and tells the service whether one of them covers the screen.
/// Events arrive on the main thread (the listener hands them over), so the map and the flag need no lock.
/// </summary>
public abstract class WebViewFullscreenController<TAd> : AdUnitControllerBase, IFullscreenAdController
    where TAd : WebViewFullscreenAd
{
    public readonly Dictionary<string, TAd> activeAds = new(StringComparer.Ordinal);

    protected WebViewFullscreenController(CrossPromoService service)
        : base(service)
    {
    }

    public bool IsCurrentlyDisplayingFullscreenAd { get; private set; }

    /// <summary>The unit's name in its log lines.</summary>
    protected abstract string UnitName { get; }

    /// <summary>Whether the queue look-ups of <see cref="GetAdForPlacement"/> are logged.</summary>
    protected virtual bool LogsQueueLookups => false;

    protected virtual string MissingImpressionWarning => "Received an 'impression' event for " + UnitName + " which is no longer available.";

    // One per unit and run: each closed type of this class has its own.
    private static WebViewFullscreenController<TAd>? Live
    {
        get => CrossPromoRun.Current.FullscreenControllers.GetValueOrDefault(typeof(WebViewFullscreenController<TAd>)) as WebViewFullscreenController<TAd>;
        set
        {
            var controllers = CrossPromoRun.Current.FullscreenControllers;
            if (value is null)
                controllers.Remove(typeof(WebViewFullscreenController<TAd>));
            else
                controllers[typeof(WebViewFullscreenController<TAd>)] = value;
        }
    }

    public override void Initialize()
    {
        Live = this;
        _ = FullscreenShowRehearsal.Start();
    }

    public override void Deinitialize()
    {
        Live = null;
        IsCurrentlyDisplayingFullscreenAd = false;
    }

    /// <summary>A new ad for the next entry whose page is downloaded (the creative may still be on its way), or none.</summary>
    public override IAd? GetAdForPlacement(string placement)
    {
        if (!IsAvailable)
            return null;
        if (QueueFor(placement) is not { } queue)
        {
            if (LogsQueueLookups)
                Log.InfoFormat("[CP] No waterfall queue for {0}.", placement);
            return null;
        }

        if (LogsQueueLookups)
            Log.InfoFormat("[CP] Queue size for {0} is {1}.", placement, queue.Size);
        if (queue.GetNextReadyQueueElement(true, false) is not { } adData)
        {
            if (LogsQueueLookups)
                Log.InfoFormat("[CP] GetNextReadyQueueElement returned null, placement = {0}.", placement);
            return null;
        }

        var source = new WebViewAdSource(Guid.NewGuid().ToString("D"), WebViewPage.LocalPath(adData.CurrentContent?.HtmlAsset), WebViewPage.LocalPath(adData.CurrentContent?.VideoAsset), DisplayedAdInfo.FromAdData(adData, placement));
        var ad = CreateAd(source);
        activeAds[source.Identifier] = ad;
        Log.InfoFormat("[CP] Created " + UnitName + " ad with content at index {0} out of {1}.", adData.ContentIndex + 1, adData.contents?.Count ?? 0);
        return ad;
    }

    protected abstract TAd CreateAd(WebViewAdSource source);

    protected virtual bool IsHideEvent(string eventId) => eventId == "hidden";

    /// <summary>Finishes an ad whose page closed; <paramref name="data"/> is the hide event's.</summary>
    protected abstract void Finish(TAd ad, string? data);

    /// <summary>
    /// Hands a page's event to the unit's live controller; events outside its lifetime are dropped with
    /// <paramref name="noControllerError"/>.
    /// </summary>
    private protected static void DispatchToLive(string noControllerError, string adId, string eventId, string data)
    {
        if (Live is not { } live)
        {
            Log.Error(noControllerError);
            return;
        }

        live.OnAdEvent(adId, eventId, data);
    }

    /// <summary>Forgets an ad that will never report again.</summary>
    protected void Release(string identifier) => activeAds.Remove(identifier);

    protected void OnAdEvent(string adId, string eventId, string? data)
    {
        if (eventId == "click")
        {
            OnClick(adId, data);
        }
        else if (IsHideEvent(eventId))
        {
            OnHide(adId, data);
        }
        else if (eventId == "impression")
        {
            OnImpression(adId, data);
        }
        else if (eventId == "shown")
        {
            if (activeAds.TryGetValue(adId, out var ad))
            {
                ad.OnShown(WebViewPage.ParseFlag(data));
                IsCurrentlyDisplayingFullscreenAd = true;
            }
            else
            {
                Log.Warning("Received an 'executed' event for " + UnitName + " which is no longer available.");
            }
        }
        else
        {
            Log.ErrorFormat("[CP] Unrecognized ad event {0} for " + UnitName + " with id {1} and data: {2}.", eventId, adId, data);
        }
    }

    private void OnClick(string adId, string? data)
    {
        if (!activeAds.TryGetValue(adId, out var ad))
        {
            Log.Warning("Received a 'clicked' event for " + UnitName + " which is no longer available.");
            return;
        }

        if (string.IsNullOrEmpty(data) || data == "click")
            ad.Click();
        else if (WebViewPage.ReadEvent<WebEventData>("click", data) is { } app)
            ad.Click(app.platformId ?? "", app.links ?? []);
    }

    private void OnHide(string adId, string? data)
    {
        if (activeAds.Remove(adId, out var ad))
        {
            Finish(ad, data);
            IsCurrentlyDisplayingFullscreenAd = false;
        }
        else
        {
            Log.Warning("Received a 'hidden' event for " + UnitName + " which is no longer available.");
        }

        foreach (var queue in queues.Values)
            queue.QueueNextAdForDownload();
    }

    private void OnImpression(string adId, string? data)
    {
        if (WebViewPage.ReadEvent<WebAppImpressEvent>("impression", data) is not { } impression)
            return;
        if (!activeAds.TryGetValue(adId, out var ad))
        {
            Log.Warning(MissingImpressionWarning);
            return;
        }

        foreach (var app in impression.data ?? [])
            ad.Impress(app.platformId ?? "", app.links ?? []);
    }
}
