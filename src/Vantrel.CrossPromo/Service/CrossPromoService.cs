using System.Collections;
using Engine;
using Vantrel.Assets;
using Vantrel.Privacy;
using Vantrel.Utility;

namespace Vantrel.CrossPromo;

/// <summary>
/// The centre of cross-promotion: reads the "CrossPromo" settings, creates the waterfall source by type name,
/// finds the platform's ad filter and click and impression targets, owns one controller per ad unit and the
/// creative downloads, prepares the server queues once and refreshes them, and answers which ad is ready and the
/// pattern selector's data of a queue.
/// </summary>
[RequiredServices(typeof(IAssetsService))]
[InitializeAfterServices(typeof(IConsentService), typeof(IAdvertisingIdService), typeof(IApplicationMetadataService))]
public class CrossPromoService : ICoreService, ISelectorDataSource
{
    public const string ZeroAdvertisingId = "00000000-0000-0000-0000-000000000000";

    // Highest priority first, then in the order they came; each priority as it was when its target came.
    private readonly List<ClickTargetEntry> clickTargets = [];
    private readonly List<IImpressionTarget> impressionTargets = [];
    private CrossPromoConfigNode? configNode;
    private bool areQueuesPrepared;
    private bool isWaterfallRefreshLoopActive;
    private IEnumerator? refreshRoutine;
    private IEngineHostService? refreshHost;

    public CrossPromoService()
    {
        EmbeddedSquareController = new EmbeddedSquareController(this);
        BannerController = new BannerController(this);
        InterstitialController = new InterstitialController(this);
        RewardedController = new RewardedController(this);
        MoreGamesController = new MoreGamesController(this);
        InteractiveIconsController = new InteractiveIconsController(this);
        AssetsDownloadManager = new AssetsDownloadManager(() => Core.Assets, () => NetworkHandler.Offline);
    }

    public bool IsInitialized { get; private set; }

    public IAdUnitController EmbeddedSquareController { get; }

    public IAdUnitController BannerController { get; }

    public IAdUnitController InterstitialController { get; }

    public IAdUnitController RewardedController { get; }

    public MoreGamesController MoreGamesController { get; }

    public IAdUnitController InteractiveIconsController { get; }

    public IWaterfallsSource? WaterfallsSource { get; private set; }

    public string CachedAdvertisingId { get; internal set; } = ZeroAdvertisingId;

    public IAdFilter? AdFilter { get; internal set; }

    public AssetsDownloadManager AssetsDownloadManager { get; }

    /// <summary>Whether the queues were asked for in this initialisation.</summary>
    public bool AreQueuesPrepared => areQueuesPrepared;

    public IReadOnlyList<IImpressionTarget> ImpressionTargets => impressionTargets;

    /// <summary>The click targets, highest priority first.</summary>
    public IEnumerable<IClickTarget> ClickTargets => clickTargets.ConvertAll(entry => entry.Target);

    public void Initialize()
    {
        configNode = Core.Config?.GetConfigNode<CrossPromoConfigNode>();
        if (configNode is null)
        {
            Log.ErrorFormat("Config {0} was null. This breaks {1} initialization.", nameof(CrossPromoConfigNode), nameof(CrossPromoService));
            return;
        }

        AssetsDownloadManager.MaximumActiveDownloads = configNode.maximumConcurrentDownloads;
        if (string.IsNullOrEmpty(configNode.waterfallsSource))
        {
            Log.Error("Could not initialize Cross-Promotion service. The waterfall source is not set!");
            configNode = null;
            return;
        }

        AdFilter = CreateAdFilter();
        // The configured name is checked against the contract before anything is made from it.
        var sourceType = ReflectionUtility.GetTypeIncludingFormerNames(configNode.waterfallsSource);
        if (sourceType is null || !typeof(IWaterfallsSource).IsAssignableFrom(sourceType) || sourceType.IsAbstract
            || ReflectionUtility.CreateInstance(sourceType) is not IWaterfallsSource source)
        {
            Log.Error("Could not initialize Cross-Promotion service. The waterfall source instance type is not assignable to IWaterfallsSource!");
            configNode = null;
            return;
        }

        WaterfallsSource = source;
        foreach (var target in CreateAll<IImpressionTarget>())
        {
            impressionTargets.Add(target);
            target.Initialize();
        }
        impressionTargets.Sort((a, b) => b.Priority.CompareTo(a.Priority));
        TrackingMacroSource.CachedAdvertisingId = ReadCachedAdvertisingId;

        AdFilter?.Initialize();
        foreach (var target in CreateAll<IClickTarget>())
            AddClickTarget(target);
        if (clickTargets.Count == 0)
            Log.ErrorFormat("The platform {0} does not have a proper implementation of IClickTarget!", Engine.App.Application.Platform);
        foreach (var target in ClickTargets)
            target.Initialize();

        EmbeddedSquareController.Initialize();
        BannerController.Initialize();
        InterstitialController.Initialize();
        RewardedController.Initialize();
        if (ClickTargets.FirstOrDefault() is { } firstClickTarget)
            MoreGamesController.SetClickTarget(firstClickTarget);
        MoreGamesController.Initialize();
        InteractiveIconsController.Initialize();
        IsInitialized = true;

        if (configNode.prepareQueuesOnInit)
        {
            Log.Info("[CP] Initialized.");
            PrepareQueues();
        }
        else
        {
            Log.Info("[CP] Initialized without queues.");
        }
    }

    public void Deinitialize()
    {
        StopRefreshLoop();
        WaterfallsSource?.Deinitialize();
        if (!IsInitialized)
            return;

        foreach (var target in impressionTargets)
            target.Deinitialize();
        impressionTargets.Clear();
        foreach (var target in ClickTargets)
            target.Deinitialize();
        clickTargets.Clear();

        EmbeddedSquareController.Deinitialize();
        BannerController.Deinitialize();
        InterstitialController.Deinitialize();
        RewardedController.Deinitialize();
        MoreGamesController.Deinitialize();
        InteractiveIconsController.Deinitialize();

        AdFilter?.Deinitialize();
        AssetsDownloadManager.StopAllDownloads();
        if (TrackingMacroSource.CachedAdvertisingId == ReadCachedAdvertisingId)
            TrackingMacroSource.CachedAdvertisingId = () => null;
        configNode = null;
        areQueuesPrepared = false;
        IsInitialized = false;
    }

    /// <summary>Asks for the queues once per initialisation: "default" through the source, the additional ones, the cached "offline" one.</summary>
    public void PrepareQueues()
    {
        if (WaterfallsSource is not { } source || source.IsInitialized || areQueuesPrepared)
            return;
        Log.Info("[CP] Queues preparation has been requested...");
        areQueuesPrepared = true;
        source.Initialize(GetAdUnitController);
        foreach (var name in configNode?.DistinctAdditionalQueues ?? [])
            source.PrepareQueueByName(name, false);
        source.PrepareQueueByName(CrossPromoConfigNode.OfflineQueueName, true);
        if (source is IMoreGamesWaterfallSource moreGamesSource)
            moreGamesSource.AttachMoreGamesController(MoreGamesController);
        else
            Log.Info("[CP] current waterfallSource does not support MoreGames.");
        StartWaterfallsRefreshLoop();
    }

    public void StartWaterfallsRefreshLoop()
    {
        if (isWaterfallRefreshLoopActive)
            return;
        if (configNode?.WaterfallsRefreshPeriod is not { } period)
        {
            Log.Info("[CP] Waterfall refresh loop is disabled.");
            return;
        }

        if (Core.GetService<IEngineHostService>() is not { } host)
        {
            Log.Warning("[CP] Waterfall refresh loop could not start. Host service is missing.");
            return;
        }

        isWaterfallRefreshLoopActive = true;
        refreshHost = host;
        refreshRoutine = RefreshLoop((float)period.TotalSeconds);
        host.StartRoutine(refreshRoutine);
    }

    /// <summary>Asks again for every queue the units and the settings name, then the cached "offline" one.</summary>
    public void RefreshWaterfalls()
    {
        if (!areQueuesPrepared || WaterfallsSource is not { } source || configNode is not { } node)
            return;
        var names = new List<string>();
        foreach (var name in node.DistinctAdditionalQueues.Concat(Enum.GetValues<AdUnit>().Select(unit => node.GetAdUnitConfiguration(unit).defaultPlacementIdentifier)))
        {
            if (!string.IsNullOrEmpty(name) && name != CrossPromoConfigNode.OfflineQueueName && !names.Contains(name, StringComparer.Ordinal))
                names.Add(name);
        }

        foreach (var name in names)
            source.PrepareQueueByName(name, false);
        source.PrepareQueueByName(CrossPromoConfigNode.OfflineQueueName, true);
    }

    /// <summary>The unit's controller.</summary>
    public IAdUnitController? GetAdUnitController(AdUnit adUnit) => adUnit switch
    {
        AdUnit.EmbeddedSquare => EmbeddedSquareController,
        AdUnit.Banner => BannerController,
        AdUnit.Interstitial => InterstitialController,
        AdUnit.Rewarded => RewardedController,
        AdUnit.MoreGames => MoreGamesController,
        AdUnit.InteractiveIcon => InteractiveIconsController,
        _ => throw new ArgumentOutOfRangeException(nameof(adUnit), adUnit, null),
    };

    /// <summary>The unit's settings; none before the service read them or after it was deinitialised.</summary>
    public AdUnitConfiguration? GetAdUnitConfiguration(AdUnit adUnit) => configNode?.GetAdUnitConfiguration(adUnit);

    /// <summary>Availability follows the transport's offline flag: while it is set the "offline" queue answers.</summary>
    public bool IsAdAvailable(AdUnit adUnit, string? placement)
    {
        if (string.IsNullOrEmpty(placement))
            return false;
        var queue = NetworkHandler.Offline ? CrossPromoConfigNode.OfflineQueueName : placement;
        return GetAdUnitController(adUnit)?.IsAdAvailableForPlacement(queue) ?? false;
    }

    public bool IsAdAvailable(AdUnit adUnit) => IsAdAvailable(adUnit, GetAdUnitConfiguration(adUnit)?.defaultPlacementIdentifier);

    /// <summary>The ad itself follows the device's reachability: without a network the "offline" queue answers.</summary>
    public IAd? GetAd(AdUnit adUnit, string placement)
    {
        var queue = NetworkHandler.IsNetworkNotReachable ? CrossPromoConfigNode.OfflineQueueName : placement;
        return GetAdUnitController(adUnit)?.GetAdForPlacement(queue);
    }

    public IAd? GetAd(AdUnit adUnit) =>
        GetAdUnitConfiguration(adUnit)?.defaultPlacementIdentifier is { } placement ? GetAd(adUnit, placement) : null;

    /// <summary>The unit whose ads are of exactly this class.</summary>
    /// <exception cref="ArgumentException">The type is no unit's ad class.</exception>
    public static AdUnit ConvertTypeToAdUnit(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (type == typeof(Banner))
            return AdUnit.Banner;
        if (type == typeof(EmbeddedSquare))
            return AdUnit.EmbeddedSquare;
        if (type == typeof(Interstitial))
            return AdUnit.Interstitial;
        if (type == typeof(Rewarded))
            return AdUnit.Rewarded;
        if (type == typeof(MoreGames))
            return AdUnit.MoreGames;
        if (type == typeof(InteractiveIcon))
            return AdUnit.InteractiveIcon;
        throw new ArgumentException(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Unsupported ad type: {0}", type));
    }

    /// <summary>The next ad of <typeparamref name="T"/>'s unit on its default placement, when it is a <typeparamref name="T"/>.</summary>
    public T? GetAd<T>()
        where T : class, IAd =>
        GetAd(ConvertTypeToAdUnit(typeof(T))) as T;

    public T? GetAd<T>(string placement)
        where T : class, IAd =>
        GetAd(ConvertTypeToAdUnit(typeof(T)), placement) as T;

    /// <summary><paramref name="count"/> ads of the default placement asked one after another; a slot is none when no ad came.</summary>
    public T?[] GetAdsInBulk<T>(int count)
        where T : class, IAd
    {
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        var adUnit = ConvertTypeToAdUnit(typeof(T));
        var ads = new T?[count];
        for (var i = 0; i < count; i++)
            ads[i] = GetAd(adUnit) as T;
        return ads;
    }

    public bool IsAdAvailable<T>()
        where T : class, IAd =>
        IsAdAvailable(ConvertTypeToAdUnit(typeof(T)));

    public bool IsAdAvailable<T>(string? placement)
        where T : class, IAd =>
        IsAdAvailable(ConvertTypeToAdUnit(typeof(T)), placement);

    public bool IsFullscreenAdCurrentlyDisplayed() =>
        Enum.GetValues<AdUnit>().Any(unit => GetAdUnitController(unit) is IFullscreenAdController { IsCurrentlyDisplayingFullscreenAd: true });

    public bool IsAppOffline() => NetworkHandler.Offline;

    public bool CanShowAd(AdFilterArgs args) => AdFilter is not { } filter || filter.IsTargetAppNotInstalled(args);

    public bool CanShowAd(AdData adData)
    {
        ArgumentNullException.ThrowIfNull(adData);
        return adData.ignoreWhitelist || CanShowAd(new AdFilterArgs(adData.internalIdentifier, adData.internalIdentifier, null, null, adData.name));
    }

    /// <summary>The device's advertising identifier when it may be had, else the last one known (the zero identifier at first).</summary>
    public async Task<string> GetAdvertisingId()
    {
        if (Core.GetService<IAdvertisingIdService>() is not { } service)
        {
            Log.Info("[CP] Advertisement service was not available.");
            return CachedAdvertisingId;
        }

        var info = await service.GetAdvertisingIdInfoAsync();
        if (info is { IsSupported: true, ErrorMessage: null or "", Id: { Length: > 0 } id })
            CachedAdvertisingId = id;
        return CachedAdvertisingId;
    }

    public Task<SelectorData?> GetPatternSelectorDataAsync(AdUnit adUnit, CancellationToken cancellationToken, TimeSpan? timeout = null) =>
        GetPatternSelectorDataAsync(adUnit, GetAdUnitConfiguration(adUnit)?.defaultPlacementIdentifier ?? "", cancellationToken, timeout);

    /// <summary>The unit's selector data of the queue once its answer is in; resumes on the caller's context.</summary>
    public async Task<SelectorData?> GetPatternSelectorDataAsync(AdUnit adUnit, string queueName, CancellationToken cancellationToken, TimeSpan? timeout = null)
    {
        if (WaterfallsSource is not { } source)
        {
            Log.Error("[CP] Waterfall source is not initialized.");
            return null;
        }

        var data = await source.GetPatternSelectorDataAsync(adUnit, queueName, cancellationToken, timeout);
        if (data is null)
            Log.WarningFormat("[CP] Waterfall source returned null selector data for ad unit {0} and queue {1}.", adUnit, queueName);
        return data;
    }

    /// <summary>
    /// Offers a click to the click targets, highest priority first; the first that handles it ends the dispatch.
    /// A target's error is logged and the next one is asked.
    /// </summary>
    public async Task<bool> ExecuteClickAsync(AdUnit adUnit, IAdInfo info)
    {
        foreach (var target in ClickTargets.ToList())
        {
            try
            {
                if (await target.ExecuteClick(adUnit, info))
                    return true;
            }
            catch (Exception e)
            {
                Log.WarningFormat("[CP] Click aborted with error: {0}", e);
            }
        }
        return false;
    }

    /// <summary>The click on one app of a split ad: each target gets that app's tracking addresses, processed by the ad's tracking.</summary>
    public async Task<bool> ExecuteClickAsync(AdUnit adUnit, DisplayedAdInfo adInfo, string appId, List<string> eventEndpoints)
    {
        foreach (var target in ClickTargets.ToList())
        {
            try
            {
                var urls = (adInfo.TrackingEvents ?? throw new InvalidOperationException("The ad has no tracking events.")).ProcessUrls(eventEndpoints);
                if (await target.ExecuteClick(adUnit, adInfo, appId, urls))
                    return true;
            }
            catch (Exception e)
            {
                Log.WarningFormat("[CP] Click aborted with error: {0}", e);
            }
        }
        return false;
    }

    /// <summary>
    /// Reports that an ad was seen: advances the unit's queue first when asked, then offers the impression to the
    /// impression targets in priority order until one handles it. An error ends the dispatch and is logged.
    /// The caller need not wait.
    /// </summary>
    public async Task ExecuteImpression(AdUnit adUnit, IAdInfo info, bool doAdvanceQueue)
    {
        ArgumentNullException.ThrowIfNull(info);
        try
        {
            if (doAdvanceQueue)
                GetAdUnitController(adUnit)?.AdvanceQueue(info.PlacementIdentifier!);
            foreach (var target in impressionTargets.ToList())
            {
                if (await target.ExecuteImpression(adUnit, info))
                    return;
            }
        }
        catch (Exception e)
        {
            Log.WarningFormat("[cp] Error when processing impression: {0}.", e);
        }
    }

    public Task ExecuteImpression(IAdInfo adInfo, List<string> impressionEndpoints) => ExecuteImpression(adInfo, impressionEndpoints, true);

    /// <summary>The impression of one app of a split ad, or of the more-games page; a target's error is logged and the next one is asked.</summary>
    public async Task ExecuteImpression(IAdInfo adInfo, List<string> impressionEndpoints, bool processUrls)
    {
        foreach (var target in impressionTargets.ToList())
        {
            try
            {
                if (await target.ExecuteImpression(adInfo, impressionEndpoints, processUrls))
                    return;
            }
            catch (Exception e)
            {
                Log.WarningFormat("[CP] Error when processing impression: {0}.", e);
            }
        }
    }

    /// <summary>Adds a click target beside the ones found at start-up.</summary>
    internal void AddClickTarget(IClickTarget target)
    {
        // Ordered by the negated priority, so that a priority that is no number comes first, as it always has.
        var key = -target.Priority;
        var after = clickTargets.FindIndex(entry => entry.Key.CompareTo(key) > 0);
        clickTargets.Insert(after < 0 ? clickTargets.Count : after, new ClickTargetEntry(target, key));
    }

    /// <summary>Adds an impression target beside the ones found at start-up, kept in priority order.</summary>
    internal void AddImpressionTarget(IImpressionTarget target)
    {
        impressionTargets.Add(target);
        impressionTargets.Sort((a, b) => b.Priority.CompareTo(a.Priority));
    }

    private static IAdFilter? CreateAdFilter()
    {
        var type = ReflectionUtility.GetInheritingTypes(typeof(IAdFilter)).FirstOrDefault();
        if (type is not null && ReflectionUtility.CreateInstance(type) is IAdFilter filter)
            return filter;
        // The service goes on without one: every app then counts as not installed.
        Log.Error("Could not find IAdFilter type in cross promotion service.");
        return null;
    }

    private string? ReadCachedAdvertisingId() => CachedAdvertisingId;

    private static IEnumerable<T> CreateAll<T>()
        where T : class =>
        ReflectionUtility.GetInheritingTypes(typeof(T)).Select(type => ReflectionUtility.CreateInstance(type) as T).OfType<T>().ToList();

    private IEnumerator RefreshLoop(float periodSeconds)
    {
        while (true)
        {
            yield return new WaitForSecondsRealtime(periodSeconds);
            if (!isWaterfallRefreshLoopActive)
                yield break;
            RefreshWaterfalls();
        }
    }

    // One loop per service: a loop of an earlier preparation ends here rather than waking beside a new one.
    private void StopRefreshLoop()
    {
        isWaterfallRefreshLoopActive = false;
        if (refreshRoutine is not null)
            refreshHost?.StopRoutine(refreshRoutine);
        refreshRoutine = null;
        refreshHost = null;
    }

    private sealed record ClickTargetEntry(IClickTarget Target, float Key);
}
