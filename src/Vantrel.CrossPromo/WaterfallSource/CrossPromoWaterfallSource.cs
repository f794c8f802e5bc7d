/*
 * Runs from consent to filled ad controllers. Initialize reads the settings and, once the consent
 * status allows, QueryServiceForAds requests the default queue and the more-games data;
 * PrepareQueueByName requests further queues. An answer passes through QueryForAdUnitsQueueAsync,
 * ReadAnswerAsync, ProcessAnswerAsync and ProcessResponseAsync, which hands entries to the unit's
 * controller. GetPatternSelectorDataAsync polls lastResponses, where the parsed answers are kept.
 * Initialize must come before a query, because GetQuery needs configNode. Deinitialize clears
 * configNode and getAdController, which the later steps check after their waits.
 */
using System.Buffers;
using Engine;
using Engine.App;
using Vantrel.Advertisements;
using Vantrel.Privacy;
using Vantrel.Serialization;
using Vantrel.Utility;

namespace Vantrel.CrossPromo.WaterfallSource;

/// <summary>
/// Asks the cross-promotion server for the ad queues once the advertising identifier may be used (or is refused),
/// keeps each answer (the cached queues also on disk), hands each unit's entries to its controller and answers the
/// pattern selector's data of a queue.
/// </summary>
public partial class CrossPromoWaterfallSource : IWaterfallsSource, IMoreGamesWaterfallSource
{
    public const string LogPreamble = "[CPWaterfallSource]";
    public const string ZeroAdvertisingId = "00000000-0000-0000-0000-000000000000";

    private const string DefaultQueueName = "default";
    private const string CacheFilePrefix = "cross-promo-";
    private const string CacheFileSuffix = "-cached-response.json";
    private const int SelectorDataPollMs = 100;

    private static readonly TimeSpan DefaultSelectorDataTimeout = TimeSpan.FromSeconds(30);
    /// <summary>
    /// Letters, digits, hyphen and underscore. Dots and path separators are excluded, so a queue
    /// name such as "../x" gets no cache file instead of leading out of the directory.
    /// </summary>
    private static readonly SearchValues<char> CacheNameCharacters =
        SearchValues.Create("abcdefghijklmnopqrstuvwxyzABCDEFGHIJKLMNOPQRSTUVWXYZ0123456789-_");

    /// <summary>
    /// Shared by all instances and not cleared by Deinitialize.
    /// </summary>
    private static readonly Dictionary<string, string?> CachedResponses = new(StringComparer.Ordinal);

    /// <summary>
    /// A missing key means that no answer has been read yet; a key with a null value means that one
    /// was read but had no body. GetPatternSelectorDataAsync relies on this difference to know when
    /// to stop waiting.
    /// </summary>
    private readonly Dictionary<string, CrossPromoWaterfallResponse?> lastResponses = new(StringComparer.Ordinal);
    private Func<AdUnit, IAdUnitController?>? getAdController;
    private CrossPromoWaterfallSourceConfigNode? configNode;
    /// <summary>
    /// Holds a real identifier only after a fetch under granted consent. A status that leads to a
    /// query without consent puts the zero one back first.
    /// </summary>
    private string advertisingId = ZeroAdvertisingId;
    private string? idfv;
    private string? appId;
    private readonly WaterfallSourceServices services;
    private ConsentStatus lastConsentStatus = ConsentStatus.Unknown;
    /// <summary>
    /// Lets the first status of a run through even when it equals lastConsentStatus. Without it, a
    /// second Initialize with consent still granted would be taken for "no change" and send no
    /// query.
    /// </summary>
    private bool isFirstConsentCallback = true;
    private IAdvertisingConsentFeed? consentFeed;
    private CancellationTokenSource? lifetime;
    private MoreGamesWaterfallSource? moreGamesWaterfallSource;

    public CrossPromoWaterfallSource()
        : this(WaterfallSourceServices.FromCore())
    {
    }

    internal CrossPromoWaterfallSource(WaterfallSourceServices services)
    {
        this.services = services;
    }

    /// <summary>The last answer text per queue name for the whole process; null after a request that got no answer.</summary>
    public static IReadOnlyDictionary<string, string?> CachedWaterfallsResponsesDict => CachedResponses;

    /// <summary>True once any answer has been processed to the end.</summary>
    public bool IsInitialized { get; private set; }

    /// <summary>The settings read by <see cref="Initialize"/>; null before it and after <see cref="Deinitialize"/>.</summary>
    internal CrossPromoWaterfallSourceConfigNode? ConfigNode
    {
        get => configNode;
        set => configNode = value;
    }

    /// <summary>The cache file of a queue, or null when the name cannot be part of a file name.</summary>
    public static string? GetCacheFileName(string queueName) =>
        !string.IsNullOrEmpty(queueName) && !queueName.AsSpan().ContainsAnyExcept(CacheNameCharacters)
            ? CacheFilePrefix + queueName + CacheFileSuffix
            : null;

    public void Initialize(Func<AdUnit, IAdUnitController?> getAdController)
    {
        this.getAdController = getAdController;
        // Signals the previous run's token first, so that requests still open from it do not carry
        // on beside the new ones.
        lifetime?.Cancel();
        lifetime = new CancellationTokenSource();
        // Shares the token with this source, so one Cancel reaches both kinds of request.
        moreGamesWaterfallSource = new MoreGamesWaterfallSource(services.ReadConfigNode, lifetime.Token);
        configNode = services.ReadConfigNode() ?? new CrossPromoWaterfallSourceConfigNode();
        var storeIdentifier = services.StoreApplicationIdentifier();
        // The app's own identifier stands in when the store gives none. If that is empty too,
        // QueryServiceForAds sends nothing.
        appId = string.IsNullOrEmpty(storeIdentifier) ? Engine.App.Application.Identifier : storeIdentifier;
        idfv = null;
        isFirstConsentCallback = true;

        // Must precede the new subscription: otherwise a second Initialize would leave the handler
        // on the earlier feed as well, and changes could be handled through both.
        DropConsentSubscription();
        var feed = services.ConsentFeed();
        if (feed == null)
        {
            Log.WarningFormat("{0} Consent Service implementation is not available in project. App might be liable for using IDFA w/o consent.", LogPreamble);
            // Nobody can have allowed the identifier, so the queries carry the zero one.
            advertisingId = ZeroAdvertisingId;
            QueryServiceForAds();
            return;
        }

        feed.StartAdvertisingIdQuery();
        // Set before subscribing, because OnConsentChanged ignores events while the field is null.
        consentFeed = feed;
        // The current status is handled before the subscription, so a run does not depend on a
        // change event to start. A later event that repeats this status is dropped as unchanged.
        ProcessConsentStatus(feed.CurrentStatus());
        feed.ConsentChanged += OnConsentChanged;
    }

    /// <summary>
    /// Returns at once; the results show up in lastResponses and in the controllers, and failures
    /// of the request are logged. With cache set, a good answer is also written to disk and serves
    /// as the fallback when a later request gets none.
    /// </summary>
    public void PrepareQueueByName(string queueName, bool cache) => _ = QueryForAdUnitsQueueAsync(GetQuery(queueName), cache);

    /// <summary>
    /// An answer still under way finds configNode or getAdController null and is not handed over.
    /// Answers already kept in lastResponses remain readable.
    /// </summary>
    public void Deinitialize()
    {
        getAdController = null;
        configNode = null;
        lifetime?.Cancel();
        lifetime = null;
        DropConsentSubscription();
    }

    public Task<IAdSignature> GetSkAdNetworkSignatureAsync(string promotedAppId, AdUnit adUnit, ushort fidelityType) =>
        Task.FromResult<IAdSignature>(new SignResponse());

    /// <summary>
    /// Looks for the answer before it checks the time or the token, so data that is already there
    /// is returned even with a zero timeout. A null result can mean a timeout, a cancellation or an
    /// answer without selector data for this unit.
    /// </summary>
    public async Task<SelectorData?> GetPatternSelectorDataAsync(AdUnit adUnit, string queueName, CancellationToken cancellationToken, TimeSpan? timeout = null)
    {
        var limit = (timeout ?? DefaultSelectorDataTimeout).TotalSeconds;
        var start = Time.RealtimeSinceStartup;
        while (true)
        {
            if (lastResponses.TryGetValue(queueName, out var response))
                return CrossPromoWaterfallSourceUtils.GetQueueForAdUnit(response, adUnit)?.selectorData;
            if (Time.RealtimeSinceStartup - start >= limit)
            {
                Log.InfoFormat("{0} Timeout waiting for selector data for queue {1}", LogPreamble, queueName);
                return null;
            }

            if (cancellationToken.IsCancellationRequested)
            {
                Log.InfoFormat("{0} Cancellation requested, stopping waiting for selector data.", LogPreamble);
                return null;
            }

            // Sleeps 100 ms or whatever is left, if that is less: a limit of 0.25 s gives waits of
            // about 100, 100 and 50 ms. Rounding up turns a remainder of 0.3 ms into 1 ms, so the
            // loop does not spin on zero-length delays.
            await MainLoop.Delay((int)Math.Min(SelectorDataPollMs, Math.Ceiling((limit - (Time.RealtimeSinceStartup - start)) * 1000)), cancellationToken);
        }
    }

    /// <summary>The more-games source made by the last <see cref="Initialize"/>.</summary>
    public MoreGamesWaterfallSource? MoreGamesSource => moreGamesWaterfallSource;

    public void AttachMoreGamesController(IMoreGamesController controller) => moreGamesWaterfallSource?.AttachController(controller);

    /// <summary>
    /// Null tells the caller to send nothing; QueryForAdUnitsQueueAsync accepts it and returns.
    /// That happens before Initialize, after Deinitialize and when the settings enable no unit.
    /// </summary>
    internal CrossPromoWaterfallQuery? GetQuery(string? queueName)
    {
        var units = configNode?.GetSupportedAdUnits();
        if (units is not { Count: > 0 })
        {
            Log.WarningFormat("{0} No ad units are supported. Please check the configuration.", LogPreamble);
            return null;
        }

        return NewQuery(appId, advertisingId, idfv, queueName, SystemInfo.OperatingSystem, units);
    }

    /// <summary>A request body for this device; the queue and more-games forms differ in queue, system and units.</summary>
    internal static CrossPromoWaterfallQuery NewQuery(string? appId, string advertisingId, string? idfv, string? queueName, string? osVersion, List<string> adUnits)
    {
        // One locale region fills both userCountry and userRegion, just as one identifier fills
        // both idfa and gaid.
        var region = SystemLocaleProvider.RegionInfo.TwoLetterISORegionName;
        return new CrossPromoWaterfallQuery
        {
            productId = appId,
            queueName = queueName,
            idfa = advertisingId,
            idfv = idfv,
            gaid = advertisingId,
            userCountry = region,
            userRegion = region,
            resolution = new CrossPromoScreenResolution { width = Screen.Width, height = Screen.Height },
            osType = CrossPromoWaterfallSourceUtils.GetPlatformID(),
            osVersion = osVersion,
            deviceMemory = 0,
            userAgent = null,
            supportedClickTargets = CrossPromoWaterfallSourceUtils.GetSupportedClickTargets(),
            adUnits = adUnits,
            deviceModel = SystemInfo.DeviceModel,
        };
    }

    /// <summary>
    /// Does nothing without a feed, so Initialize and Deinitialize can call it in any state.
    /// </summary>
    private void DropConsentSubscription()
    {
        if (consentFeed != null)
            consentFeed.ConsentChanged -= OnConsentChanged;
        consentFeed = null;
    }

    private void OnConsentChanged(ConsentType type)
    {
        // The event names just the type of consent, so the status itself is read again from the
        // feed.
        if (type == ConsentType.AdvertisingIdentifier && consentFeed != null)
            ProcessConsentStatus(consentFeed.CurrentStatus());
    }

    /// <summary>
    /// Decides whether a status leads to a query. Unknown waits, Granted fetches the identifier
    /// first, and the rest query with the zero identifier. The sequence Unknown, Granted, Granted
    /// causes one query: the first status waits and the third is dropped as unchanged.
    /// </summary>
    private void ProcessConsentStatus(ConsentStatus status)
    {
        if (status == lastConsentStatus && !isFirstConsentCallback)
        {
            Log.InfoFormat("{0} consent status not actually changed", LogPreamble);
            return;
        }

        isFirstConsentCallback = false;
        lastConsentStatus = status;
        Log.InfoFormat("{0} Processing consent status change, new status is {1}.", LogPreamble, status);
        switch (status)
        {
            case ConsentStatus.Unknown:
                Log.InfoFormat("{0} Ads will not be initialized yet. Waiting for advertising identifier consent resolution...", LogPreamble);
                return;
            case ConsentStatus.Granted:
                _ = GetIdfaAndRequestAdsAsync();
                return;
            case ConsentStatus.Unavailable:
                Log.WarningFormat("{0} Advertising identifier consent is unavailable. Ads will be initialized without advertising identifier.", LogPreamble);
                // Leaves the switch to share the reset and the query below with the statuses that
                // have no case of their own.
                break;
        }

        advertisingId = ZeroAdvertisingId;
        QueryServiceForAds();
    }

    private async Task GetIdfaAndRequestAdsAsync()
    {
        try
        {
            // The query has to wait for this value, since GetQuery copies advertisingId into the
            // request. A failed fetch therefore ends without a query.
            advertisingId = await services.FetchAdvertisingId();
        }
        catch (Exception e)
        {
            Log.ErrorFormat("{0} Error fetching Advertising Identifier. {1}.", LogPreamble, e);
            return;
        }

        QueryServiceForAds();
    }

    private void QueryServiceForAds()
    {
        Log.InfoFormat("{0} Querying service for ads ", LogPreamble);
        if (string.IsNullOrEmpty(appId))
        {
            Log.WarningFormat("{0} App Id is not set . Won't query service for ads.", LogPreamble);
            return;
        }

        // One request covers all enabled units, because GetQuery lists them, so a single enabled
        // flag is enough to send it. This queue is not written to disk.
        if (configNode is { } node && (node.queryForBanners || node.queryForEmbeddedSquare || node.queryForInterstitials || node.queryForRewarded || node.queryForInteractiveIcons))
            _ = QueryForAdUnitsQueueAsync(GetQuery(DefaultQueueName), false);
        if (configNode is { queryForMoreGames: true })
            moreGamesWaterfallSource?.QueryForMoreGames(appId, advertisingId, idfv);
    }

    /// <summary>
    /// Handles one request from sending to handover. Callers do not await it, so exceptions are
    /// caught and logged inside.
    /// </summary>
    private async Task QueryForAdUnitsQueueAsync(CrossPromoWaterfallQuery? query, bool cache)
    {
        if (query == null)
            return;
        var queueName = query.queueName ?? "";
        string? received = null;
        try
        {
            Log.InfoFormat("{0} Querying for ad units, queueName: {1}.", LogPreamble, queueName);
            // The token is taken when the request starts, which ties it to the current run;
            // without a run the request gets a token that cannot be cancelled.
            var handler = new NetworkHandler(lifetime?.Token ?? CancellationToken.None);
            var answer = await handler.SendJsonPostAsync(configNode?.ServiceUrl ?? "", configNode != null ? CrossPromoWaterfallSourceConfigNode.QueueApiRoute : "", query, LogPreamble, cache);
            // Stored even when null: this replaces the previous text and guarantees that the key
            // exists when it is read back below.
            CachedResponses[queueName] = answer;
            // Null for an uncached query as well as for an unusable queue name; both skip the file
            // steps below, but a received answer is still processed.
            var cacheFile = cache ? GetCacheFileName(queueName) : null;
            if (cache && cacheFile == null)
                Log.WarningFormat("{0} Queue name {1} cannot name a file; its answer is not cached.", LogPreamble, queueName);
            // Kept outside the try block so that the catch for damaged JSON can quote the text
            // that failed, whether it came from the server or from the file.
            received = answer;
            if (answer != null)
            {
                var response = await ReadAnswerAsync(answer);
                // Only an answer that reads replaces the file, and whole, so a damaged one leaves the last good one.
                if (cacheFile != null && response != null)
                    FileUtility.WriteTextFileAtomically(cacheFile, answer, TargetDirectory.PersistentDataPath);
                await ProcessAnswerAsync(queueName, response);
                return;
            }

            // Reached just when the server gave no answer, so an older answer on disk never
            // displaces a fresh one.
            if (cacheFile != null && FileUtility.FileExists(cacheFile, TargetDirectory.PersistentDataPath))
                CachedResponses[queueName] = FileUtility.ReadTextFile(cacheFile, TargetDirectory.PersistentDataPath);
            // Either the file's text or null. With null nothing is processed and lastResponses is
            // left as it was, so a selector wait on a queue with no earlier answer runs until its
            // timeout.
            received = CachedResponses[queueName];
            if (received is { } text)
                await ProcessAnswerAsync(queueName, await ReadAnswerAsync(text));
        }
        catch (InvalidJsonFormatException e)
        {
            // The text came from a server or a file: only an escaped excerpt of it and of the reader's complaint.
            Log.ErrorFormat("{0} Exception occured while querying for ads. Exception: the answer cannot be read: {1}; answer {2}.", LogPreamble, LogExcerpt.Of(e.Message), LogExcerpt.Of(received));
        }
        catch (Exception e)
        {
            Log.ErrorFormat("{0} Exception occured while querying for ads. Exception: {1}.", LogPreamble, e);
        }
    }

    /// <summary>
    /// Reads an answer text on a worker thread: the reading is most of an answer's cost, and the main thread only
    /// converts and hands over what was read.
    /// </summary>
    /// <exception cref="InvalidJsonFormatException">The text is damaged.</exception>
    internal static Task<CrossPromoWaterfallResponse?> ReadAnswerAsync(string text) =>
        Task.Run(() => Json.DeserializeFromString<CrossPromoWaterfallResponse>(text, StringNullTreatment.Default));

    /// <summary>
    /// Keeps a read answer as the queue's last one and hands its entries over, on the main thread. The conversion
    /// takes at most <see cref="FrameShare"/> of a frame and goes on in the next one, so a large answer spreads
    /// over frames instead of stalling one.
    /// </summary>
    internal async Task ProcessAnswerAsync(string queueName, CrossPromoWaterfallResponse? response)
    {
        // Stored before the checks and the conversion, so that waiting selector calls get their
        // data without waiting for the controllers, and also learn of an answer without a body.
        lastResponses[queueName] = response;
        if (response == null)
        {
            Log.InfoFormat("{0} Queue response was successful, but the response body is null!", LogPreamble);
            return;
        }

        // A different app id is just logged; the answer is used all the same.
        if (response.productId != appId)
            Log.WarningFormat("{0} Queue response has a different app id than queried!. Queried: `{1}` Got: `{2}`", LogPreamble, appId, response.productId);
        // The local copy keeps the unit flags readable if Deinitialize clears the field during the
        // waits below. Whether entries may still be handed over is checked separately in
        // ProcessResponseAsync.
        if (configNode is not { } node)
        {
            LogDeinitialisedBeforeProcessing();
            return;
        }

        // One share for all units: a new one for each would let several short queues together take
        // more of a frame than intended.
        var share = new FrameShare();
        (bool Asked, AdUnit Unit)[] units =
        [
            (node.queryForBanners, AdUnit.Banner),
            (node.queryForEmbeddedSquare, AdUnit.EmbeddedSquare),
            (node.queryForInteractiveIcons, AdUnit.InteractiveIcon),
            (node.queryForInterstitials, AdUnit.Interstitial),
            (node.queryForRewarded, AdUnit.Rewarded),
        ];
        foreach (var (asked, adUnit) in units)
        {
            if (!asked)
                continue;
            var queue = CrossPromoWaterfallSourceUtils.GetQueueForAdUnit(response, adUnit);
            // A unit with an empty queue is logged and passed over: its controller is not called,
            // and the remaining units still get their turn.
            if (queue?.queue is { Count: > 0 })
                await ProcessResponseAsync(queue, adUnit, response.waterfallId, queueName, share);
            else
                Log.WarningFormat("{0} No Fill. Response for {1} was successful, but the queue is empty.", LogPreamble, adUnit);
        }

        // Set even when none of the queues had an item; an answer without a body returns before
        // this point.
        IsInitialized = true;
    }

    private static void LogDeinitialisedBeforeProcessing() =>
        Log.WarningFormat("{0} Service has been de-initialized before the response has arrived from the server, therefore it cannot be processed.", LogPreamble);

    private async Task ProcessResponseAsync(CrossPromoQueue queue, AdUnit adUnit, string? campaignId, string queueName, FrameShare share)
    {
        Log.InfoFormat("{0} processing {1} response {2} count.", LogPreamble, adUnit, queue.queue.Count);
        // Looked up before the conversion, so a unit without a controller costs no work.
        var controller = getAdController?.Invoke(adUnit);
        if (controller == null)
        {
            Log.ErrorFormat("{0} Could not communicate with Ad Controller to set waterfalls data", LogPreamble);
            return;
        }

        var entries = new List<WaterfallEntry>(queue.queue.Count);
        foreach (var item in queue.queue)
        {
            // Gives the frame back between items, so Deinitialize can run in the middle of this
            // loop; that is why getAdController is checked again after it.
            await share.NextFrameWhenSpent();
            try
            {
                // Null means that the item was dropped. An exception is caught for this item
                // alone, so one damaged ad does not cost the rest of the queue.
                if (ConvertToWaterfallEntry(item, adUnit, campaignId, queueName) is { } entry)
                    entries.Add(entry);
            }
            catch (Exception e)
            {
                Log.WarningFormat("{0} Malformed ad metadata. The ad will be skipped. Error: {1}", LogPreamble, e.Message);
            }
        }

        // A source stopped while the entries were converted hands nothing over.
        if (getAdController is null)
        {
            LogDeinitialisedBeforeProcessing();
            return;
        }

        Log.InfoFormat("{0} {1} processing queue of items {2} found {3} waterfall items.", [LogPreamble, adUnit, queue.queue.Count, entries.Count]);
        // The entries keep the server's order without the dropped items: five items, one of them
        // without assets, give at most four entries. If all were dropped, the controller receives
        // an empty list.
        controller.SetWaterfallsData(entries);
    }
}
