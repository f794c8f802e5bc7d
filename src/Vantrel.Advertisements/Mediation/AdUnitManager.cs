/*
 * Runs on load outcomes: LoadAll starts the wrappers, and OnAdLoaded or OnAdLoadFailed then
 * records revenue, lets the ladder swap a wrapper through Replace, and reports to the provider
 * through OnLoadFinished. Show picks from the same list and keeps its choice in selectedAd until
 * the next Show or Destroy, while showingAd covers only the show itself and holds load reports
 * back. Remote configuration can arrive in between, change the ladder's settings and add units.
 * Destroy is final: its flag stops a postponed LoadAll or a late remote answer.
 */
using Vantrel.BusinessLogic;
using System.Globalization;
using System.Text;
using Platform.Vendors.Mediation;
using Vantrel.Firebase;
using Vantrel.Utility;

namespace Vantrel.Advertisements.Mediation;

/// <summary>
/// All mediation ad units of one format for one provider: loads them together, reports the format ready or
/// failed, shows the ready ad with the highest revenue and forwards its events. For interstitial and rewarded ads
/// it runs the bid-floor ladder: once loads settle, the lowest ad is reloaded with a floor above the best eCPM;
/// failures retry at that floor, then lower it step by step down to none. Main thread only.
/// </summary>
public class AdUnitManager<T>
    where T : IAdResult
{
    public const string DisabledBidFloorMechanismKey = "DISABLED_BID_FLOOR_MECHANISM_";
    public const string IncreaseBidFloorKey = "INCREASE_BID_FLOOR_";
    public const string NumberOfBidRetriesKey = "NUMBER_OF_BID_RETRIES_";
    public const string AdUnitIDsKey = "_ADUNIT_IDS";
    public const string FirebaseValueKey = "value";
    public const string AdRevenueEventName = "ad_bid_revenue_";
    public const string AdFixedRevenueEventName = "ad_fixed_revenue_";

    /// <summary>Remote values outside these ranges keep the configured ones.</summary>
    public const uint MaximumIncreasePercent = 100;
    public const uint MaximumRetries = 10;

    private const string Banner = "BANNER";
    private const string LogPrefixTemplate = "[LevelPlay:{0}]";

    private readonly ILevelPlayProviderInternal<T> provider;
    private readonly AdUnitManagerConfiguration config;
    private readonly List<string> adUnIds;
    /// <summary>
    /// Keyed by wrapper, not by unit id, because a replaced unit gets a new wrapper with its own
    /// floor. A wrapper without an entry was loaded without one.
    /// </summary>
    private readonly Dictionary<ILevelPlayAd, double> bidFloors = [];
    /// <summary>
    /// Unit ids the ladder must skip. This is what ends its retries once a floor has come down to
    /// 0.
    /// </summary>
    private readonly HashSet<string> failedWithoutFloor = new(StringComparer.Ordinal);
    private readonly string adType = GetAdType();
    /// <summary>
    /// Non-null only while the manager is subscribed to the service's initialization event.
    /// </summary>
    private IFirebaseRemoteConfigService? pendingRemoteConfig;
    /// <summary>
    /// The ad whose show events are bound. It outlives the close, so it doesn't tell whether an ad
    /// is on screen.
    /// </summary>
    private ILevelPlayAd? selectedAd;
    /// <summary>
    /// Set from just before the show call until the close or the display failure.
    /// </summary>
    private ILevelPlayAd? showingAd;
    /// <summary>
    /// Set by Replace and cleared by OnLoadFinished; LoadAll only reads it and backs off while it
    /// is set.
    /// </summary>
    private bool isLoadAllInProgress;
    private TimeTracker tt = new();
    private uint increaseBidFloorByPercent;
    private bool disabledBidFloorMechanism;
    /// <summary>
    /// Failed loads since the last Show, or since the last settled load that came before the limit
    /// was reached.
    /// </summary>
    private uint failCounter;
    /// <summary>
    /// Once set, the ladder only lowers floors; a successful load doesn't clear it, only Show does.
    /// </summary>
    private bool failLimitReached;
    private uint numberOfRetries;
    /// <summary>
    /// The unit whose latest fill came without a positive revenue and was given PresumedRevenue
    /// instead; only the last such unit is remembered.
    /// </summary>
    private string presumedAdUnitId = "";
    private string logPrefix = LogPrefixTemplate;
    private List<ILevelPlayAd>? ads;
    private bool destroyed;

    public AdUnitManager(ILevelPlayProviderInternal<T> provider, AdUnitManagerConfiguration configuration, List<string> adUnIds)
    {
        ArgumentNullException.ThrowIfNull(provider);
        ArgumentNullException.ThrowIfNull(configuration);
        this.provider = provider;
        config = configuration;
        // Configured ids go through the same SplitIds as the remote ones, so one entry may hold
        // several comma-separated ids. A null list becomes an empty one, which LoadAll reports as
        // PrepareFailed.
        this.adUnIds = adUnIds is null ? [] : AdUnitsConfiguration.SplitIds(string.Join(',', adUnIds));
        increaseBidFloorByPercent = ConfiguredIncrease;
        numberOfRetries = ConfiguredRetries;
        PresumedRevenue = config.fixedRevenue;
        // Comes last because the answer overwrites the configured values set above and may extend
        // adUnIds.
        RequestRemoteConfig();
    }

    /// <summary>
    /// Takes ready-made wrappers and asks for no remote configuration, so the ladder keeps its
    /// configured settings. The wrappers count as loaded without a floor.
    /// </summary>
    public AdUnitManager(ILevelPlayProviderInternal<T> provider, AdUnitManagerConfiguration configuration, List<ILevelPlayAd> ads)
    {
        ArgumentNullException.ThrowIfNull(provider);
        ArgumentNullException.ThrowIfNull(configuration);
        ArgumentNullException.ThrowIfNull(ads);
        this.provider = provider;
        config = configuration;
        adUnIds = ads.Select(a => a.AdUnitId).ToList();
        increaseBidFloorByPercent = ConfiguredIncrease;
        numberOfRetries = ConfiguredRetries;
        PresumedRevenue = config.fixedRevenue;
        logPrefix = string.Format(CultureInfo.InvariantCulture, LogPrefixTemplate, AdUnitName);
        // Copied because Replace removes and adds entries, which must not change the caller's
        // list.
        this.ads = [.. ads];
        foreach (var ad in this.ads)
            BindLoadHandlers(ad);
    }

    /// <summary>The wrappers, one per ad-unit id, built on first use.</summary>
    public List<ILevelPlayAd> Ads
    {
        // Returns the live list, not a copy. After Destroy it is empty but not null, so nothing is
        // built again.
        get
        {
            if (ads is not null)
                return ads;
            logPrefix = string.Format(CultureInfo.InvariantCulture, LogPrefixTemplate, AdUnitName);
            ads = [];
            foreach (var id in adUnIds)
                ads.Add(NewWrapper(id, null));
            return ads;
        }
    }

    public IReadOnlyList<string> AdUnitIds => adUnIds;

    public bool IsReady => Ads.Any(a => a.IsReady);

    public int ReadyCount => Ads.Count(a => a.IsReady);

    public int Count => Ads.Count;

    /// <summary>Among ready ads the one with the highest revenue; the later one of equals.</summary>
    public ILevelPlayAd? HighestRevenueAd
    {
        get
        {
            ILevelPlayAd? best = null;
            foreach (var ad in Ads)
            {
                if (ad.IsReady && (best is null || ad.Revenue >= best.Revenue))
                    best = ad;
            }

            return best;
        }
    }

    /// <summary>Among ready ads the one with the lowest revenue; the earlier one of equals.</summary>
    public ILevelPlayAd? LowestRevenueAd
    {
        get
        {
            ILevelPlayAd? lowest = null;
            foreach (var ad in Ads)
            {
                if (ad.IsReady && (lowest is null || ad.Revenue < lowest.Revenue))
                    lowest = ad;
            }

            return lowest;
        }
    }

    public double ExpectedRevenue => HighestRevenueAd?.Revenue ?? 0;

    public double PresumedRevenue { get; set; }

    public uint IncreaseBidFloorByPercent => increaseBidFloorByPercent;

    public uint NumberOfRetries => numberOfRetries;

    public bool DisabledBidFloorMechanism => disabledBidFloorMechanism;

    /// <summary>The eCPM floor the wrapper was loaded with; 0 for none.</summary>
    public double BidFloorOf(ILevelPlayAd ad) => bidFloors.GetValueOrDefault(ad);

    private static string AdUnitName => AdUnitTypeUtility.GetAdUnitName(typeof(T));

    /// <summary>
    /// Every format other than rewarded takes the interstitial setting; banners get it too, but
    /// LadderRuns keeps them from using it.
    /// </summary>
    private uint ConfiguredIncrease => adType == "REWARDED" ? config.increaseBidFloorByPercentRewarded : config.increaseBidFloorByPercentInterstitial;

    private uint ConfiguredRetries => adType == "REWARDED" ? config.numberOfRetriesRewarded : config.numberOfRetriesInterstitial;

    private bool LadderRuns => !disabledBidFloorMechanism && adType != Banner;

    private int LoadingCount => Ads.Count(a => a.IsLoading);

    /// <summary>"REWARDED", "INTERSTITIAL", "BANNER" for the three formats, else "UNKNOWN".</summary>
    public static string GetAdType()
    {
        var type = typeof(T);
        if (typeof(IRewardedAdResult).IsAssignableFrom(type))
            return "REWARDED";
        if (typeof(IInterstitialAdResult).IsAssignableFrom(type))
            return "INTERSTITIAL";
        return typeof(IBannerAdResult).IsAssignableFrom(type) ? Banner : "UNKNOWN";
    }

    public void LoadAll()
    {
        // Needed because LoadAll also serves as the initialization callback below and can be
        // called after Destroy.
        if (destroyed)
            return;
        var list = Ads;
        Log.InfoFormat("{0} LoadAll", logPrefix);
        if (list.Count == 0 || string.IsNullOrEmpty(list[0].AdUnitId))
        {
            Log.ErrorFormat("{0} No AdUnit IDs defined. {1} is not going to work outside Editor", logPrefix, AdUnitName);
            provider.SetStateInternal(AdState.PrepareFailed);
            return;
        }

        if (!LevelPlayInitializer.IsInitialized)
        {
            Log.InfoFormat("{0} Postponing loading ads until initialization completes", logPrefix);
            // Passes itself as the callback, so the whole method, including the checks above, runs
            // again then.
            LevelPlayInitializer.EnsureIronSourceIsInitialized(LoadAll);
            return;
        }

        if (isLoadAllInProgress)
        {
            Log.InfoFormat("{0} LoadAll aborting, in progress already [Warning]", logPrefix);
            return;
        }

        Log.InfoFormat("{0} Starting LoadAll, resetting time tracker", logPrefix);
        Dump("LoadAll");
        tt = new TimeTracker();
        // Gives units that had nothing to sell another chance. The fail counter and its limit stay
        // as they are; only Show resets them.
        failedWithoutFloor.Clear();
        // Iterates over a copy: a load that ends at once can make the ladder replace a wrapper,
        // and changing the list during the enumeration would throw.
        foreach (var ad in list.ToList())
        {
            // A ready ad keeps its fill unless the configuration asks for a reload.
            if (config.reloadAdsDespiteReady || !ad.IsReady)
                ad.Load();
        }
    }

    public void Show(string placement)
    {
        if (destroyed)
        {
            // A show after Destroy still reports a failure, so the provider isn't left waiting for
            // an outcome.
            provider.OnAdShowFailed(null, null);
            return;
        }

        // Each show starts the ladder afresh: floors may rise again and skipped units are
        // candidates again.
        failCounter = 0;
        failLimitReached = false;
        failedWithoutFloor.Clear();
        tt = new TimeTracker();
        // A previous show's ad stays bound after its close. Without this step its handlers would
        // remain attached, and an ad shown twice would report each event twice.
        if (selectedAd is not null)
        {
            Log.InfoFormat("{0} warning, select ad was not null when Show was called, possible multiple concurrent calls - pay attention", logPrefix);
            UnbindShowHandlers();
        }

        Dump("Show");
        selectedAd = HighestRevenueAd;
        if (selectedAd is null)
        {
            Log.InfoFormat("{0} Error trying to show: No ad was selected (none was ready?)", logPrefix);
            provider.OnAdShowFailed(null, null);
            return;
        }

        // Written before the ad can raise an event, so the result already names its placement when
        // the provider handles one.
        provider.CurrentResult.Placement = placement;
        BindShowHandlers(selectedAd);
        ServiceLookup.Find<IFirebaseService>()?.LogEvent(AdRevenueEventName + adType.ToLowerInvariant(),
            new Dictionary<string, object?>(StringComparer.Ordinal) { [FirebaseValueKey] = selectedAd.Revenue });
        // Set before the call, because a display failure raised inside Show must find it set in
        // order to clear it; set afterwards, it would block load reports until the next show.
        showingAd = selectedAd;
        selectedAd.Show(placement);
    }

    /// <summary>Destroys every ad and lets go of it; the manager loads and shows nothing afterwards.</summary>
    public void Destroy()
    {
        // Goes first: OnRemoteConfigInitialized then only unsubscribes and starts no fetch.
        destroyed = true;
        OnRemoteConfigInitialized();
        UnbindShowHandlers();
        // Reads the field rather than the property, so wrappers that were never built aren't
        // created just to be destroyed.
        foreach (var ad in ads ?? [])
        {
            // Unbound before the destruction, so an event raised by it can't start the ladder
            // again.
            UnbindLoadHandlers(ad);
            ad.DestroyAd();
        }

        ads = [];
        bidFloors.Clear();
    }

    // Asked once the remote configuration is up: a fetch before that fails and the remote keys would never arrive.
    private void RequestRemoteConfig()
    {
        if (ServiceLookup.Find<IFirebaseRemoteConfigService>() is not { } remote)
            return;
        if (!remote.IsRemoteConfigInitialized)
        {
            pendingRemoteConfig = remote;
            remote.FirebaseRemoteConfigInitializedSuccessful += OnRemoteConfigInitialized;
            return;
        }

        remote.FetchRemoteConfig(OnRemoteConfig, null);
    }

    private void OnRemoteConfigInitialized()
    {
        if (pendingRemoteConfig is not { } remote)
            return;
        // Cleared before the fetch, so another raise of the event finds nothing pending and
        // returns.
        pendingRemoteConfig = null;
        remote.FirebaseRemoteConfigInitializedSuccessful -= OnRemoteConfigInitialized;
        if (!destroyed)
            remote.FetchRemoteConfig(OnRemoteConfig, null);
    }

    private ILevelPlayAd NewWrapper(string id, double? floor)
    {
        // Null and 0 differ here: null passes no SDK configuration at all, while 0 passes one
        // whose floor is 0. BidFloorOf returns 0 for both.
        object? sdkConfig = floor is not { } value ? null
            : adType switch
            {
                "REWARDED" => new LevelPlayRewardedAd.Config.Builder().SetBidFloor(value).Build(),
                "INTERSTITIAL" => new LevelPlayInterstitialAd.Config.Builder().SetBidFloor(value).Build(),
                _ => new LevelPlayBannerAd.Config.Builder().SetBidFloor(value).Build(),
            };
        var wrapper = WrapperCreator.GetWrapper<T>(id, sdkConfig);
        if (floor is { } set)
            bidFloors[wrapper] = set;
        BindLoadHandlers(wrapper);
        return wrapper;
    }

    private void BindLoadHandlers(ILevelPlayAd ad)
    {
        // Removing an absent handler does nothing, so removing first keeps a repeated call from
        // subscribing twice.
        ad.OnAdLoaded -= OnAdLoaded;
        ad.OnAdLoaded += OnAdLoaded;
        ad.OnAdLoadFailed -= OnAdLoadFailed;
        ad.OnAdLoadFailed += OnAdLoadFailed;
    }

    private void UnbindLoadHandlers(ILevelPlayAd ad)
    {
        ad.OnAdLoaded -= OnAdLoaded;
        ad.OnAdLoadFailed -= OnAdLoadFailed;
    }

    private void OnAdLoaded(LevelPlayAdInfo info)
    {
        Log.Info(string.Format(CultureInfo.InvariantCulture, "HandleAdLoaded  {0} Ad Ready! '{1}' after {2} strategy is {3} Revenue: {4} Precision: {5}",
            logPrefix, info?.AdUnitId, tt, config.loadStrategy, info?.Revenue, info?.Precision));
        // Must come before OnLoadFinished and RaiseFloor, since the ad's place in the ranking
        // depends on this revenue. Without info the ranking stays as it was, but the load is still
        // reported.
        if (info?.Revenue is { } revenue && Ads.FirstOrDefault(a => a.AdUnitId == info.AdUnitId) is { } ad)
        {
            if (revenue > 0)
            {
                if (presumedAdUnitId == info.AdUnitId)
                    presumedAdUnitId = "";
                ad.Revenue = revenue;
            }
            else
            {
                presumedAdUnitId = info.AdUnitId;
                // A fill without a positive revenue would rank last or below zero, so it gets the
                // fixed revenue from the configuration or the one learned in OnSelectedDisplayed.
                ad.Revenue = PresumedRevenue;
                ServiceLookup.Find<IFirebaseService>()?.LogEvent(AdFixedRevenueEventName + adType.ToLowerInvariant());
            }
        }

        Dump("HandleAdLoaded");
        if (config.loadStrategy == AdLoadStrategy.ReadyWhenFirst)
        {
            OnLoadFinished();
        }
        else if (LoadingCount == 0)
        {
            Log.InfoFormat("{0} unsubscribing as there are no more ads loaded {1}", logPrefix, tt);
            OnLoadFinished();
        }

        // Raises only when nothing is loading, so the highest and lowest are compared over settled
        // ads. Each fill raises the floor of the next lowest ad, until failures reach the limit.
        if (LadderRuns && LoadingCount == 0 && !failLimitReached)
        {
            failCounter = 0;
            RaiseFloor();
        }
    }

    private void OnAdLoadFailed(LevelPlayAdError error)
    {
        // Counted before the ladder runs, so a reload started below isn't included. If the last
        // load fails with no ad ready, the provider hears PrepareFailed now and Ready later should
        // that reload fill.
        var loading = LoadingCount;
        // Must precede ReloadFailedAd, which would otherwise pick the unit that has just failed
        // without a floor.
        RememberFailureWithoutFloor(error);
        if (LadderRuns)
        {
            // Compared before counting: with 2 retries the first two failures reload at the raised
            // floor, and the third sets the limit with the counter at 3, one step down. With 0
            // retries the first failure already lowers.
            if (failCounter >= numberOfRetries)
                failLimitReached = true;
            failCounter++;
            ReloadFailedAd();
        }

        if (IsReady)
        {
            // One ready ad is enough for this strategy; the other one waits until no load is left
            // and only logs in the meantime.
            if (config.loadStrategy == AdLoadStrategy.ReadyWhenFirst)
            {
                OnLoadFinished();
            }
            else if (loading > 0)
            {
                Log.Info(string.Format(CultureInfo.InvariantCulture, "{0} Ad '{1}' load failed code:{2} error:{3} after {4} other {5} ads still loading",
                    logPrefix, error?.AdUnitId, error?.ErrorCode, error?.ErrorMessage, tt, loading));
                Dump("HandleAdLoadFailed");
            }
            else
            {
                Log.Info(string.Format(CultureInfo.InvariantCulture, "{0} Add {1}' load failed code:{2} error:{3} ' after {4} but we already have a ready adg",
                    logPrefix, error?.AdUnitId, error?.ErrorCode, error?.ErrorMessage, tt));
                OnLoadFinished();
            }

            return;
        }

        if (loading == 0)
        {
            Log.InfoFormat("{0}  All ads failed loading after {1}, no more ads loading, setting PrepareFailed", logPrefix, tt);
            Dump("no ads loading");
            OnLoadFinished();
        }
        else
        {
            Log.Info(string.Format(CultureInfo.InvariantCulture, "{0} Add load failed '{1}' after {2}, but we have more {3} ads loading", logPrefix, error?.AdUnitId, tt, LoadingCount));
        }
    }

    // A unit that fails without a floor has nothing to sell at any price: the ladder leaves it until the next full load or show.
    private void RememberFailureWithoutFloor(LevelPlayAdError? error)
    {
        if (error is null)
            return;
        var failed = Ads.FirstOrDefault(a => a.AdUnitId == error.AdUnitId && a.IsFailed);
        // A floor of 0 counts as none, so a unit the ladder has brought down to 0 is dropped here
        // when it fails again.
        if (failed is not null && BidFloorOf(failed) <= 0)
            failedWithoutFloor.Add(failed.AdUnitId);
    }

    private void OnLoadFinished()
    {
        var ready = IsReady;
        Log.Info(string.Format(CultureInfo.InvariantCulture, "{0} All ads finished loading, IsReady = {1} ready ad count {2} ({3} ready, {4} loading ) selected ad = {5} after {6}",
            logPrefix, ready, Count, ReadyCount, LoadingCount, selectedAd?.AdUnitId ?? "null", tt));
        isLoadAllInProgress = false;
        Dump("OnLoadFinished");
        // The ad on the screen ends its show itself; a load of another ad settling meanwhile must not look like its failure.
        if (showingAd is not null)
            return;
        // Only a change is reported: with ReadyWhenFirst every further load comes through here
        // while the state may already be Ready.
        if (ready && provider.State != AdState.Ready)
            provider.SetStateInternal(AdState.Ready);
        else if (!ready && provider.State != AdState.PrepareFailed)
            provider.SetStateInternal(AdState.PrepareFailed);
    }

    private void RaiseFloor()
    {
        var highest = HighestRevenueAd;
        var lowest = LowestRevenueAd;
        // Covers no ready ad, where both are null, and a single one, where both are the same. Two
        // ready ads of equal revenue pass, because the highest takes the later and the lowest the
        // earlier.
        if (Ads.Count < 2 || ReferenceEquals(highest, lowest))
            return;
        Log.InfoFormat("{0} LoadAfter", logPrefix);
        var id = lowest!.AdUnitId;
        // Gives up a ready fill for a chance of a better one. The best ad stays untouched, so
        // there is still something to show if the new load fails.
        Replace(id, RaisedFloor(highest!.Revenue));
    }

    private void ReloadFailedAd()
    {
        // Takes every idle ad, including one that has never loaded, such as a newly added remote
        // unit. The showing ad may look idle as well, and replacing it would destroy it during its
        // show.
        var candidates = Ads.Where(a => !a.IsReady && !a.IsLoading && a != showingAd && !failedWithoutFloor.Contains(a.AdUnitId)).ToList();
        if (Ads.Count < 2 || candidates.Count == 0)
            return;
        Log.InfoFormat("{0} LoadAgain ", logPrefix);
        var failed = candidates[0];
        foreach (var candidate in candidates)
        {
            if (candidate.Revenue < failed.Revenue)
                failed = candidate;
        }

        // With no ready ad this is 0, and both branches below then give a floor of 0.
        var best = HighestRevenueAd?.Revenue ?? 0;
        double floor;
        if (failLimitReached)
        {
            // Remote configuration can raise numberOfRetries after the limit was reached; the
            // unsigned subtraction would then wrap to a huge step count.
            var steps = failCounter > numberOfRetries ? failCounter - numberOfRetries : 0;
            floor = LoweredFloor(increaseBidFloorByPercent, steps, best);
            Log.InfoFormat("{0} LoadAgain with decreased bid floor {1} after {2} fails exceeded limit.", logPrefix, (ulong)increaseBidFloorByPercent * steps, steps);
        }
        else
        {
            floor = RaisedFloor(best);
        }

        Replace(failed.AdUnitId, floor);
    }

    /// <summary>The floor <paramref name="steps"/> steps of <paramref name="percent"/> below the best revenue's eCPM; none from 100 % down. Cannot wrap.</summary>
    internal static double LoweredFloor(uint percent, uint steps, double bestRevenue)
    {
        // At 20 percent and a best revenue of 0.02, an eCPM of 20, one step gives 80 * 0.02 * 10 =
        // 16 and four steps give 4. Five steps reach 100 and give 0.
        var lowered = (ulong)percent * steps;
        return lowered <= 99 ? (100 - (double)lowered) * bestRevenue * 10 : 0;
    }

    /// <summary>
    /// Revenue is per impression and eCPM per thousand, so 1000 divided by the 100 of the
    /// percentage leaves 10: 0.02 at 20 percent gives 0.02 * 120 * 10 = 24, against an eCPM of 20.
    /// </summary>
    private double RaisedFloor(double revenue) => revenue * (100 + (double)increaseBidFloorByPercent) * 10;

    private void Replace(string id, double floor)
    {
        // Throws when no wrapper has the id; both callers take it from an ad in the list.
        var old = Ads.First(a => a.AdUnitId == id);
        UnbindLoadHandlers(old);
        Ads.Remove(old);
        bidFloors.Remove(old);
        old.DestroyAd();
        // The floor is part of the wrapper's construction, so changing it takes a new wrapper.
        var fresh = NewWrapper(id, floor);
        Ads.Add(fresh);
        isLoadAllInProgress = true;
        // Loaded last: an outcome raised at once must find the new wrapper in the list and may
        // clear the flag set above.
        fresh.Load();
    }

    private void BindShowHandlers(ILevelPlayAd ad)
    {
        Log.InfoFormat("{0} Listening to events from selected ad '{1}' after {2}", logPrefix, ad.AdUnitId, tt);
        ad.OnAdDisplayed += OnSelectedDisplayed;
        ad.OnAdClosed += OnSelectedClosed;
        ad.OnAdClicked += OnSelectedClicked;
        ad.OnAdDisplayFailed += OnSelectedDisplayFailed;
        // Added after OnSelectedClosed, so showingAd is already clear and the provider has heard
        // of the close before the reload starts.
        ad.OnAdClosed += ReloadOnClose;
        if (ad is ILevelPlayRewarded rewarded)
            rewarded.OnAdRewarded += provider.OnAdRewarded;
    }

    private void UnbindShowHandlers()
    {
        // The handlers can only be removed through selectedAd, so it is cleared at the very end.
        if (selectedAd is not { } ad)
            return;
        Log.InfoFormat("{0} unbinding from selected ad {1} after {2}", logPrefix, ad.AdUnitId, tt);
        ad.OnAdDisplayed -= OnSelectedDisplayed;
        ad.OnAdClosed -= OnSelectedClosed;
        ad.OnAdClicked -= OnSelectedClicked;
        ad.OnAdDisplayFailed -= OnSelectedDisplayFailed;
        ad.OnAdClosed -= ReloadOnClose;
        if (ad is ILevelPlayRewarded rewarded)
            rewarded.OnAdRewarded -= provider.OnAdRewarded;
        selectedAd = null;
        showingAd = null;
    }

    private void OnSelectedDisplayed(LevelPlayAdInfo info)
    {
        provider.OnAdShown(info);
        if (info?.Revenue is not { } revenue)
            return;
        // Learns from the display event what the unit really paid, and later fills without a
        // revenue are ranked with that value.
        if (info.AdUnitId == presumedAdUnitId && revenue > 0)
            PresumedRevenue = revenue;
        Log.Info(string.Format(CultureInfo.InvariantCulture, "OnAdShown Revenue: {0} ", revenue));
    }

    private void OnSelectedClosed(LevelPlayAdInfo info)
    {
        showingAd = null;
        provider.OnAdClosed(info);
    }

    private void OnSelectedClicked(LevelPlayAdInfo info) => provider.OnAdClicked(info);

    private void OnSelectedDisplayFailed(LevelPlayAdInfo info, LevelPlayAdError error)
    {
        showingAd = null;
        provider.OnAdShowFailed(info, error);
    }

    private void ReloadOnClose(LevelPlayAdInfo info)
    {
        // A different id is only logged; the reload below still goes to the selected ad.
        if (selectedAd is not null && selectedAd.AdUnitId != info?.AdUnitId)
            Log.InfoFormat("{0} LevelPlayAdInfo.AdUnitId= {1} did not match saved adUnitId {2}. This means that we got an event from a different ad than we though, this may skew revenue reports. Can happen in the editor.",
                logPrefix, info?.AdUnitId, selectedAd.AdUnitId);
        else if (selectedAd is null)
            Log.ErrorFormat("{0} Received AdClosed with selected ad == null, info.AdUnitId = {1}.", logPrefix, info?.AdUnitId);
        // An unbind doesn't stop handlers that are already being called, so selectedAd can be null
        // here if the provider destroyed the manager while handling the close.
        if (!config.reloadAdsOnClose || selectedAd is null)
            return;
        Log.Info(string.Format(CultureInfo.InvariantCulture, "{0} Reloading ad on close ", logPrefix) + selectedAd.AdUnitId);
        // Reloads the same wrapper, which therefore keeps its floor.
        selectedAd.Load();
    }

    private void OnRemoteConfig(IReadOnlyDictionary<string, string>? remote)
    {
        // The answer may arrive after Destroy, and adding units then would fill the emptied list
        // again.
        if (remote is null || adType == "UNKNOWN" || destroyed)
            return;
        if (remote.TryGetValue(adType + AdUnitIDsKey, out var ids))
            AddRemoteIds(ids);
        // Any text other than "true", in whatever case, turns the ladder on; a missing key leaves
        // the switch alone.
        if (remote.TryGetValue(DisabledBidFloorMechanismKey + adType, out var disabled))
            disabledBidFloorMechanism = string.Equals(disabled?.ToUpperInvariant(), "TRUE", StringComparison.Ordinal);
        Log.InfoFormat("{0} Bid Floor Mechanism id Disabled: {1}", logPrefix, disabledBidFloorMechanism);
        // The minimum is 1 because at 0 percent the floor would never come down to 0, and a
        // failing unit would be reloaded without end.
        if (remote.TryGetValue(IncreaseBidFloorKey + adType, out var increase))
            increaseBidFloorByPercent = RemoteCount(IncreaseBidFloorKey + adType, increase, 1, MaximumIncreasePercent, ConfiguredIncrease);
        Log.InfoFormat("{0} IncreaseBidFloorByPercent set to {1} for {2}", logPrefix, increaseBidFloorByPercent, adType);
        if (remote.TryGetValue(NumberOfBidRetriesKey + adType, out var retries))
            numberOfRetries = RemoteCount(NumberOfBidRetriesKey + adType, retries, 0, MaximumRetries, ConfiguredRetries);
        Log.InfoFormat("{0} NumberOfBidRetries set to {1} for {2}", logPrefix, numberOfRetries, adType);
    }

    private void AddRemoteIds(string? ids)
    {
        if (string.IsNullOrEmpty(ids))
        {
            Log.InfoFormat("{0} There aren't Ids for {1} in the remote config.", logPrefix, adType);
            return;
        }

        Log.InfoFormat("{0} Try to add new Ad Unit Ids for {1} : {2}.", logPrefix, adType, ids);
        // Only adds: a unit missing from the remote list stays in use.
        foreach (var id in AdUnitsConfiguration.SplitIds(ids))
        {
            if (adUnIds.Contains(id, StringComparer.Ordinal))
                continue;
            Log.InfoFormat("{0} Added new Ad Unit Id for {1} : {2}.", logPrefix, adType, id);
            adUnIds.Add(id);
            // Before the first use of Ads there is no list, and the getter builds the wrapper from
            // adUnIds. A wrapper added here isn't loaded yet; that is left to the next LoadAll or
            // to the ladder.
            ads?.Add(NewWrapper(id, null));
        }
    }

    private uint RemoteCount(string key, string? text, uint minimum, uint maximum, uint configured)
    {
        // Null, empty, negative or overflowing text gives the configured value without a warning,
        // while a readable number outside the range is logged: "-5" is silent, but 150 for a
        // maximum of 100 warns.
        if (!uint.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value))
            return configured;
        if (value >= minimum && value <= maximum)
            return value;
        Log.WarningFormat("{0} Remote {1} value {2} is outside {3}..{4}; keeping {5}", logPrefix, key, value, minimum, maximum, configured);
        return configured;
    }

    private void Dump(string point)
    {
        var text = new StringBuilder(logPrefix).Append(' ').Append(AdUnitName).Append(" AD INFO STATUS DUMP (multiline): ").Append(point);
        var index = 0;
        // Goes through the property, so a dump before the first use builds the wrappers.
        foreach (var ad in Ads)
        {
            text.Append(CultureInfo.InvariantCulture, $"\n[{index++}] Ready: {ad.IsReady} '{ad.AdUnitId}' {(ad.IsLoading ? "LOADING " : "not loading")}  ")
                .Append(ad.Revenue > 0 ? "Revenue:" + ad.Revenue.ToString(CultureInfo.InvariantCulture) : "")
                .Append(' ').Append(ad.WasShown ? "WAS SHOWN" : "");
        }

        Log.Info(text.ToString());
    }
}
