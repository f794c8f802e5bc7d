/*
 * Records purchases, adding store prices to a lifetime revenue and reporting when that revenue
 * passes configured thresholds. The constructor restores the saved purchase status and builds
 * three threshold calculators, one per destination, over the same lifetime revenue.
 * SetConfiguration may later replace their threshold lists with remote ones. A store purchase goes
 * through TrackPurchase, which books revenue before walking the thresholds; a custom purchase only
 * sends events. Both paths update and save the purchase status and raise PurchaseMade.
 */
using System.Globalization;
using Engine;
using Engine.Storage;
using Vantrel.Attribution;
using Vantrel.BusinessLogic.Configuration;
using Vantrel.Facebook;
using Vantrel.InAppPurchases;
using Vantrel.TikTokAppEvents;

namespace Vantrel.BusinessLogic;

/// <summary>
/// Books purchase revenue into the lifetime purchase revenue, reports its thresholds per destination, and keeps the
/// purchase status (a purchase was made, and when the last one was) that the ad pattern selector reads.
/// </summary>
public class IapRevenueTracking : IPurchaseDataSource
{
    /// <summary>
    /// These three keys name data saved on the device; renaming one would make the app lose sight
    /// of purchases or revenue it has already recorded.
    /// </summary>
    public const string PurchaseMadePrefsKey = "ZVKWasPurchaseMade";
    public const string LastPurchaseTimePrefsKey = "ZVKLastPurchaseTime";
    public const string LifetimeRevenuePrefsKey = "QJ_LIFETIME_IAP_REVENUE";

    /// <summary>The invariant culture's general date and time format.</summary>
    public const string LastPurchaseTimeFormat = "MM/dd/yyyy HH:mm:ss";

    private const string ClassName = nameof(IapRevenueTracking);
    private const string ServiceName = nameof(BusinessLogicService);

    private readonly EventHistory eventHistory = new(ClassName);
    /// <summary>
    /// Shared by the three calculators, so a single increase is visible to each of them.
    /// </summary>
    private readonly LifetimeRevenue lifetimeRevenue;
    private readonly ThresholdCalculator mmpThresholdCalculator;
    private readonly ThresholdCalculator facebookThresholdCalculator;
    private readonly ThresholdCalculator tikTokThresholdCalculator;
    private readonly IFacebookService? facebookService;
    private readonly ITikTokAppEventsService? tikTokAppEventsService;
    private readonly IAttributionService? attributionService;
    /// <summary>
    /// Holds the default DateTime while no purchase is known, both on a fresh start and after the
    /// status is cleared.
    /// </summary>
    private DateTime lastPurchaseTime;

    public IapRevenueTracking(BusinessLogicConfigNode configNode)
    {
        ArgumentNullException.ThrowIfNull(configNode);
        lifetimeRevenue = new LifetimeRevenue(LifetimeRevenuePrefsKey);
        mmpThresholdCalculator = new ThresholdCalculator(lifetimeRevenue, configNode.mmpIapRevenueThresholds);
        facebookThresholdCalculator = new ThresholdCalculator(lifetimeRevenue, configNode.facebookIapRevenueThresholds);
        tikTokThresholdCalculator = new ThresholdCalculator(lifetimeRevenue, configNode.tikTokIapRevenueThresholds);
        facebookService = ServiceLookup.Find<IFacebookService>();
        attributionService = ServiceLookup.Find<IAttributionService>();
        tikTokAppEventsService = ServiceLookup.Find<ITikTokAppEventsService>();
        WasPurchaseMade = Prefs.GetInt(PurchaseMadePrefsKey) != 0;
        // The text carries no time zone or fraction of a second, so a restored time has an
        // unspecified kind and whole seconds: 14:05:09.7 local time comes back as 14:05:09.
        var stored = Prefs.GetString(LastPurchaseTimePrefsKey);
        // Nothing stored means nothing was ever bought, which is no fault.
        if (DateTime.TryParse(stored, CultureInfo.InvariantCulture, DateTimeStyles.None, out var parsed))
            lastPurchaseTime = parsed;
        else if (stored.Length > 0)
            Log.WarningFormat("Failed to parse last purchase time: {0}.", stored);
    }

    /// <summary>
    /// Raised for store and custom purchases alike, after the status has been saved. Clearing the
    /// status does not raise it.
    /// </summary>
    public event Action? PurchaseMade;

    public bool WasPurchaseMade { get; private set; }

    public DateTime LastPurchaseTime => lastPurchaseTime;

    public EventHistory EventHistory => eventHistory;

    public double LifetimePurchaseRevenue => lifetimeRevenue.Revenue;

    /// <summary>The thresholds the attribution, social-SDK and TikTok walks use, in this order.</summary>
    public IReadOnlyList<ThresholdCalculatorConfiguration> ThresholdConfigurations =>
        [mmpThresholdCalculator.Configuration, facebookThresholdCalculator.Configuration, tikTokThresholdCalculator.Configuration];

    /// <summary>Replaces the threshold lists with the remote ones that are present.</summary>
    public void SetConfiguration(BusinessLogicConfigNode configNode, IReadOnlyDictionary<string, string>? remoteConfig)
    {
        ArgumentNullException.ThrowIfNull(configNode);
        // With the import off, the current thresholds stay. The node's own lists are read only in
        // the constructor, so a list that is absent here leaves the calculator with whatever it
        // last used.
        if (!configNode.importFirebaseConfig)
            return;
        ReadThresholdList(remoteConfig, "IAP_REVENUE_FB_THRESHOLD_LIST", facebookThresholdCalculator);
        ReadThresholdList(remoteConfig, "IAP_REVENUE_MMP_THRESHOLD_LIST", mmpThresholdCalculator);
        ReadThresholdList(remoteConfig, "IAP_REVENUE_TIKTOK_THRESHOLD_LIST", tikTokThresholdCalculator);
    }

    /// <summary>Books a completed store purchase: its price when it is a valid amount, the purchase events, the thresholds and the status.</summary>
    public void TrackPurchase(IPurchase purchase)
    {
        ArgumentNullException.ThrowIfNull(purchase);
        // An amount that cannot be parsed skips only the revenue; the events, the threshold walks
        // and the status still follow, because a purchase did happen.
        if (RevenueValues.Parse(purchase.BaseCost) is { } price)
        {
            // Must come before the threshold walks below, which work from this shared revenue;
            // otherwise a purchase that crosses a threshold would not be counted in its own walk.
            lifetimeRevenue.Increase(price);
        }
        else
        {
            Log.WarningFormat("{0} :: {1} :: the base cost '{2}' of {3} is no valid amount; no revenue is added.",
                [ClassName, nameof(TrackPurchase), purchase.BaseCost, purchase.Product?.Id]);
        }

        facebookService?.LogEvent("custom_iap_fb_sdk");
        tikTokAppEventsService?.TrackCustomEvent("custom_iap_tiktok_sdk");
        mmpThresholdCalculator.CalculateThreshold(SendMmpThreshold);
        facebookThresholdCalculator.CalculateThreshold(SendFacebookThreshold);
        tikTokThresholdCalculator.CalculateThreshold(SendTikTokThreshold);
        // Runs last, so PurchaseMade listeners already see the increased lifetime revenue.
        TrackForSelector();
    }

    /// <summary>Records the status and the custom purchase events of a purchase made outside the store; adds no revenue.</summary>
    public void TrackCustomPurchase(double revenue, string currency, string contentId)
    {
        // Here the status comes first, so PurchaseMade listeners run before the custom events are
        // sent.
        TrackForSelector();
        if (facebookService is not null)
        {
            facebookService.LogEvent("custom_iap_fb_sdk");
            eventHistory.AddToHistory("custom_iap_fb_sdk");
        }

        if (tikTokAppEventsService is not null)
        {
            tikTokAppEventsService.TrackCustomEvent("custom_iap_tiktok_sdk");
            eventHistory.AddToHistory("custom_iap_tiktok_sdk");
        }

        Log.InfoFormat("{0} :: {1}", ServiceName, nameof(TrackCustomPurchase));
    }

    public void ClearPurchaseStatus()
    {
        // Resets the status in memory and in the preferences together, so the running app and the
        // next start agree. The lifetime revenue is kept.
        WasPurchaseMade = false;
        Prefs.DeleteKey(PurchaseMadePrefsKey);
        lastPurchaseTime = default;
        Prefs.DeleteKey(LastPurchaseTimePrefsKey);
        Prefs.Save();
        Log.InfoFormat("{0} :: {1}", ServiceName, nameof(ClearPurchaseStatus));
    }

    /// <summary>The threshold as event-name text: 5 as "5", 0.5 as "0_500".</summary>
    public static string ThresholdToStringAcceptableAsEventName(float threshold)
    {
        // Three fixed decimals in the invariant culture guarantee a dot to split at for finite
        // input: 2.5 becomes "2.500" and then "2_500", and 0.01 gives "0_010". Finer values are
        // rounded, so thresholds that differ only beyond the third decimal share one name. NaN or
        // infinity would have no second part, and the index would throw.
        var parts = threshold.ToString("0.000", CultureInfo.InvariantCulture).Split('.');
        return parts[1] == "000" ? parts[0] : parts[0] + "_" + parts[1];
    }

    private void ReadThresholdList(IReadOnlyDictionary<string, string>? remoteConfig, string key, ThresholdCalculator calculator)
    {
        // A missing or null entry leaves the calculator's present thresholds in place.
        if (remoteConfig is null || !remoteConfig.TryGetValue(key, out var value) || value is null)
            return;
        // The list starts with 0, and only finite positive numbers are added in the order given.
        // The pieces 1, abc, -2 and 5 give 0, 1, 5; if no piece is usable, the new list is just 0.
        var thresholds = new List<float> { 0f };
        foreach (var piece in RevenueValues.ListPieces(value))
        {
            if (float.TryParse(piece, NumberStyles.Any, CultureInfo.InvariantCulture, out var threshold) && float.IsFinite(threshold) && threshold > 0)
                thresholds.Add(threshold);
        }

        var configuration = new ThresholdCalculatorConfiguration(thresholds, true);
        // Validation comes before the calculator receives the list, so an exception here would
        // leave its current configuration unchanged.
        configuration.Validate();
        calculator.UpdateConfiguration(configuration);
    }

    /// <summary>
    /// Callback for the attribution walk. A threshold of 0.5 is sent as
    /// "iap_revenue_over_0_500_mmp"; without the service nothing is sent or added to the history.
    /// The Facebook and TikTok callbacks differ only in service and suffix.
    /// </summary>
    private void SendMmpThreshold(float threshold)
    {
        if (attributionService is null)
            return;
        var eventName = "iap_revenue_over_" + ThresholdToStringAcceptableAsEventName(threshold) + "_mmp";
        attributionService.SendEvent(eventName);
        eventHistory.AddToHistory(eventName);
    }

    private void SendFacebookThreshold(float threshold)
    {
        if (facebookService is null)
            return;
        var logEventName = "iap_revenue_over_" + ThresholdToStringAcceptableAsEventName(threshold) + "_fb";
        facebookService.LogEvent(logEventName);
        eventHistory.AddToHistory(logEventName);
    }

    private void SendTikTokThreshold(float threshold)
    {
        if (tikTokAppEventsService is null)
            return;
        var eventName = "iap_revenue_over_" + ThresholdToStringAcceptableAsEventName(threshold) + "_tiktok";
        tikTokAppEventsService.TrackCustomEvent(eventName);
        eventHistory.AddToHistory(eventName);
    }

    private void TrackForSelector()
    {
        WasPurchaseMade = true;
        Prefs.SetInt(PurchaseMadePrefsKey, 1);
        // Kept as local time, so code comparing it with the current time must use local time too.
        lastPurchaseTime = Time.UtcNow.ToLocalTime();
        Prefs.SetString(LastPurchaseTimePrefsKey, lastPurchaseTime.ToString(LastPurchaseTimeFormat, CultureInfo.InvariantCulture));
        // Saved at once, so that a killed process does not forget a purchase.
        Prefs.Save();
        // Comes after the save, so listeners read the new status and an exception from one of them
        // cannot undo it, though it would reach the caller.
        PurchaseMade?.Invoke();
    }
}
