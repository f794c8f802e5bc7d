/*
 * Handles an impression in two parts: TrackAdImpression sends the per-impression records itself,
 * while SendEventsWithAdRevenue raises the stored total and then lets four threshold calculators
 * and the dynamic event react to it. The calculators share one LifetimeRevenue but keep their own
 * positions, and each calls back into the Send method of its destination. SetConfiguration may
 * follow construction to set the install-source lists and dynamic switches; until then the lists
 * are empty and the switches off. Destinations are optional services, and what is sent to them is
 * noted in the event history.
 */
using System.Globalization;
using Engine.Storage;
using Vantrel.Advertisements;
using Vantrel.Attribution;
using Vantrel.BusinessLogic.Configuration;
using Vantrel.Facebook;
using Vantrel.Firebase;
using Vantrel.TikTokAppEvents;
using Vantrel.Utility;

namespace Vantrel.BusinessLogic;

/// <summary>
/// Turns each ad impression into its analytics event and attribution revenue record, books its revenue into the
/// lifetime ad revenue and reports the thresholds and the dynamic revenue amount the total passes, per destination.
/// </summary>
public class AdImpressionTracking
{
    /// <summary>
    /// The total is stored under this key; with another key it would start again at 0 and the
    /// thresholds would be passed anew.
    /// </summary>
    public const string LifetimeRevenuePrefsKey = "QJ_LIFETIME_REVENUE";
    public const double DefaultDynamicAdRevenueThreshold = 0.05;
    public const string UnknownInstallSource = "unknown";

    private const string ClassName = nameof(AdImpressionTracking);
    private const string Currency = "USD";

    private readonly EventHistory eventHistory = new(ClassName);
    private readonly ThresholdCalculator firebaseThresholdCalculator;
    private readonly ThresholdCalculator mmpThresholdCalculator;
    private readonly ThresholdCalculator facebookThresholdCalculator;
    private readonly ThresholdCalculator tikTokThresholdCalculator;
    /// <summary>
    /// Install sources are matched ordinally, so upper and lower case count as different.
    /// </summary>
    private readonly HashSet<string> mmpWhitelist = new(StringComparer.Ordinal);
    private readonly HashSet<string> mmpBlacklist = new(StringComparer.Ordinal);
    private readonly HashSet<string> facebookWhitelist = new(StringComparer.Ordinal);
    private readonly HashSet<string> facebookBlacklist = new(StringComparer.Ordinal);
    private readonly LifetimeRevenue lifetimeRevenue;
    private readonly IAttributionService? attributionService;
    private readonly IFirebaseService? firebaseService;
    private readonly IFacebookService? facebookService;
    private readonly ITikTokAppEventsService? tikTokAppEventsService;
    private bool dynamicAdRevenueFacebook;
    private bool dynamicAdRevenueMmp;
    private bool dynamicAdRevenueTikTok;
    private double dynamicAdRevenueThreshold = DefaultDynamicAdRevenueThreshold;
    /// <summary>
    /// True once the total counts as past the dynamic threshold, which holds the dynamic event
    /// back.
    /// </summary>
    private bool dynamicAdRevenueReached;

    public AdImpressionTracking(BusinessLogicConfigNode configNode)
    {
        ArgumentNullException.ThrowIfNull(configNode);
        lifetimeRevenue = new LifetimeRevenue(LifetimeRevenuePrefsKey);
        // The node's lists should be validated by now, since the calculators expect them ascending
        // from 0. Each calculator finds its position from the loaded total, so a restart repeats
        // nothing: with 0.35 stored, the default Firebase list stands at 0.3 and reports 0.4 next.
        firebaseThresholdCalculator = new ThresholdCalculator(lifetimeRevenue, configNode.firebaseAdRevenueThresholds);
        mmpThresholdCalculator = new ThresholdCalculator(lifetimeRevenue, configNode.mmpAdRevenueThresholds);
        facebookThresholdCalculator = new ThresholdCalculator(lifetimeRevenue, configNode.facebookAdRevenueThresholds);
        tikTokThresholdCalculator = new ThresholdCalculator(lifetimeRevenue, configNode.tikTokAdRevenueThresholds);
        // A stored total that already reaches the threshold counts as reported; 0.06 against the
        // default 0.05 sets the flag.
        dynamicAdRevenueReached = lifetimeRevenue.Revenue >= dynamicAdRevenueThreshold;
        // The services are looked up only here, so one that is absent now stays null for this
        // tracker's lifetime.
        attributionService = ServiceLookup.Find<IAttributionService>();
        firebaseService = ServiceLookup.Find<IFirebaseService>();
        facebookService = ServiceLookup.Find<IFacebookService>();
        tikTokAppEventsService = ServiceLookup.Find<ITikTokAppEventsService>();
    }

    public EventHistory EventHistory => eventHistory;

    public double LifetimeAdRevenue => lifetimeRevenue.Revenue;

    /// <summary>
    /// Sends the impression's event and revenue record on the calling thread and books its revenue on the main
    /// thread. An impression whose revenue is no finite amount of at least 0 is not tracked at all.
    /// </summary>
    public void TrackAdImpression(IAdImpressionInfo impressionData)
    {
        ArgumentNullException.ThrowIfNull(impressionData);
        // Checked before anything is sent, so that a NaN, infinite or negative revenue reaches
        // neither the destinations nor the total.
        if (!RevenueValues.IsValid(impressionData.Revenue))
        {
            Log.WarningFormat("{0} :: {1} :: the {2} impression of {3} reports the revenue {4}, which is no valid amount; it is not tracked.",
                [ClassName, nameof(TrackAdImpression), impressionData.AdFormat, impressionData.AdNetwork, RevenueValues.Text(impressionData.Revenue)]);
            return;
        }

        // Booking changes the total and the calculator positions without a lock, so it is kept to
        // the main thread. Called there, it sends threshold events before the ad_impression event
        // below; called from another thread, it leaves that order open.
        if (ThreadUtility.IsMainThread)
            SendEventsWithAdRevenue(impressionData.Revenue);
        else
            ThreadUtility.ExecuteOnMainThread(() => SendEventsWithAdRevenue(impressionData.Revenue));

        var parameters = new Dictionary<string, object?>(StringComparer.Ordinal)
        {
            ["ad_platform"] = impressionData.Mediation == CustomAdImpressionInfo.LevelPlayMediation ? "ironSource" : "appLovinMAX",
            ["ad_source"] = impressionData.AdNetwork,
            ["ad_format"] = impressionData.AdFormat,
            ["ad_unit_name"] = impressionData.Placement,
            ["currency"] = Currency,
            ["value"] = impressionData.Revenue,
        };
        firebaseService?.LogEvent("ad_impression", parameters);
        // Reverses the mapping in CustomAdImpressionInfo; an unknown or null mediation becomes
        // Custom.
        var mediation = impressionData.Mediation switch
        {
            CustomAdImpressionInfo.LevelPlayMediation => AdRevenueMediation.UnityLevelPlay,
            CustomAdImpressionInfo.AppLovinMaxMediation => AdRevenueMediation.AppLovinMax,
            _ => AdRevenueMediation.Custom,
        };
        attributionService?.LogAdRevenue(impressionData.AdNetwork ?? "", mediation, impressionData.Revenue, Currency,
            new Dictionary<string, string>(StringComparer.Ordinal) { ["ad_unit"] = impressionData.AdFormat ?? "" });
        // With both per-impression destinations absent nothing was sent here, so the history gets
        // no entry.
        if (firebaseService is null && attributionService is null)
            return;
        eventHistory.AddToHistory(string.Format(CultureInfo.CurrentCulture, "ad impression :{0} revenue {1} ({2}/{3}) ",
            impressionData.AdFormat, impressionData.Revenue, mediation, impressionData.AdNetwork));
    }

    /// <summary>Applies the remote install-source lists and switches, or, without remote import, the node's dynamic switches.</summary>
    public void SetConfiguration(BusinessLogicConfigNode configNode, IReadOnlyDictionary<string, string>? config)
    {
        ArgumentNullException.ThrowIfNull(configNode);
        // The local path changes only the three switches; the source lists, the threshold and the
        // reached flag keep their values.
        if (!configNode.importFirebaseConfig)
        {
            dynamicAdRevenueFacebook = configNode.useDynamicRevenueFb;
            dynamicAdRevenueMmp = configNode.useDynamicRevenueMmp;
            dynamicAdRevenueTikTok = configNode.useDynamicRevenueTikTok;
            return;
        }

        // The lists are replaced at each call, so a missing key or a null config leaves them
        // empty, and an empty pair lets every source through.
        ReadList(config, "FB_REVENUE_WHITELIST", facebookWhitelist);
        ReadList(config, "FB_REVENUE_BLACKLIST", facebookBlacklist);
        ReadList(config, "AF_REVENUE_WHITELIST", mmpWhitelist);
        ReadList(config, "AF_REVENUE_BLACKLIST", mmpBlacklist);
        PrepareDynamicAdRevenue(config);
        // This only ever switches on, and it writes to the configuration record the calculator
        // shares, so the node's mmpAdRevenueThresholds changes too.
        if (RevenueValues.IsSwitch(config, "AF_TRACKING_IMPRESSION", true))
            mmpThresholdCalculator.EventsEnabled = true;
    }

    private static void ReadList(IReadOnlyDictionary<string, string>? config, string key, HashSet<string> list)
    {
        list.Clear();
        if (config is not null && config.TryGetValue(key, out var value) && value is not null)
            list.UnionWith(RevenueValues.ListPieces(value));
    }

    /// <summary>
    /// The blacklist wins over the whitelist, and an empty whitelist admits all other sources. With
    /// whitelist "a,b" and blacklist "b", only "a" passes.
    /// </summary>
    private static bool IsWhitelisted(string source, HashSet<string> whitelist, HashSet<string> blacklist) =>
        !blacklist.Contains(source) && (whitelist.Count == 0 || whitelist.Contains(source));

    /// <summary>
    /// A source not yet stored reads as "unknown", which the lists can name like any other source.
    /// </summary>
    private static string InstallSource => Prefs.HasKey(BasicAnalyticsTracking.InstallSourcePrefsKey)
        ? Prefs.GetString(BasicAnalyticsTracking.InstallSourcePrefsKey, UnknownInstallSource)
        : UnknownInstallSource;

    private static bool CheckInstallSource(string operation, HashSet<string> whitelist, HashSet<string> blacklist)
    {
        var source = InstallSource;
        var allowed = IsWhitelisted(source, whitelist, blacklist);
        Log.InfoFormat("{0} :: {1} :: source=>{2} :: isWhitelisted=>{3}", [ClassName, operation, source, allowed]);
        return allowed;
    }

    /// <summary>
    /// The shortest number text is used, so 0.1 gives "ad_revenue_over_0_1" and 1 gives
    /// "ad_revenue_over_1".
    /// </summary>
    private static string AnalyticsEventName(float threshold) => "ad_revenue_over_" + threshold.ToString(CultureInfo.InvariantCulture).Replace('.', '_');

    /// <summary>
    /// Two decimals are forced, so the split yields two parts in the invariant culture: 1.5 becomes
    /// "1.50" and then "ad_revenue_1_50_usd".
    /// </summary>
    private static string SocialEventName(float threshold)
    {
        var parts = threshold.ToString("0.00", CultureInfo.InvariantCulture).Split('.');
        return "ad_revenue_" + parts[0] + "_" + parts[1] + "_usd";
    }

    private void SendEventsWithAdRevenue(double revenue)
    {
        // The total must grow first, because the calculators read it. One impression can pass
        // several thresholds: from 0.25, a revenue of 0.2 makes 0.45, and the default Firebase
        // list reports 0.3 and then 0.4.
        lifetimeRevenue.Increase(revenue);
        firebaseThresholdCalculator.CalculateThreshold(SendFirebaseThreshold);
        mmpThresholdCalculator.CalculateThreshold(SendMmpThreshold);
        facebookThresholdCalculator.CalculateThreshold(SendFacebookThreshold);
        tikTokThresholdCalculator.CalculateThreshold(SendTikTokThreshold);
        SendDynamicAdRevenueEvent();
    }

    private void SendFirebaseThreshold(float threshold)
    {
        if (firebaseService is null)
            return;
        firebaseService.LogEventOnce(AnalyticsEventName(threshold));
        eventHistory.AddToHistory("firebase: ad_revenue_over_" + threshold.ToString(CultureInfo.CurrentCulture));
    }

    private void SendMmpThreshold(float threshold)
    {
        // The calculator has moved past the threshold before calling, so one held back by the
        // source lists is not offered again at the next impression. The source check comes first
        // and logs its result even without an attribution service.
        if (!CheckInstallSource("IsMmpWhitelisted", mmpWhitelist, mmpBlacklist) || attributionService is null)
            return;
        attributionService.SendEvent(AnalyticsEventName(threshold));
        eventHistory.AddToHistory("ad_revenue_over_" + threshold.ToString(CultureInfo.CurrentCulture));
    }

    private void SendFacebookThreshold(float threshold)
    {
        if (!CheckInstallSource("IsFbWhitelisted", facebookWhitelist, facebookBlacklist) || facebookService is null)
            return;
        // The same name goes to the service and the history, unlike the analytics names, which
        // drop trailing zeros.
        var logEventName = SocialEventName(threshold);
        facebookService.LogEvent(logEventName);
        eventHistory.AddToHistory(logEventName);
    }

    private void SendTikTokThreshold(float threshold)
    {
        if (tikTokAppEventsService is null)
            return;
        var eventName = SocialEventName(threshold);
        tikTokAppEventsService.TrackCustomEvent(eventName);
        eventHistory.AddToHistory(eventName);
    }

    private void SendDynamicAdRevenueEvent()
    {
        if (dynamicAdRevenueReached)
            return;
        // While no switch is on, the flag stays down even if the total is past the threshold, so a
        // switch turned on locally later still lets the next impression send the event.
        if (!(dynamicAdRevenueFacebook || dynamicAdRevenueMmp || dynamicAdRevenueTikTok) || lifetimeRevenue.Revenue < dynamicAdRevenueThreshold)
            return;
        // Set once for all destinations, before sending; a destination that is switched off or
        // absent now does not get the event at later impressions.
        dynamicAdRevenueReached = true;
        if (dynamicAdRevenueFacebook && facebookService is not null)
        {
            facebookService.LogEvent("ad_revenue_dynamic_fb");
            eventHistory.AddToHistory("ad_revenue_dynamic_fb");
        }

        if (dynamicAdRevenueTikTok && tikTokAppEventsService is not null)
        {
            tikTokAppEventsService.TrackCustomEvent("ad_revenue_dynamic_tiktok");
            eventHistory.AddToHistory("ad_revenue_dynamic_tiktok");
        }

        if (dynamicAdRevenueMmp && attributionService is not null)
        {
            attributionService.SendEvent("ad_revenue_dynamic_mmp");
            eventHistory.AddToHistory("ad_revenue_dynamic_mmp");
        }
    }

    private void PrepareDynamicAdRevenue(IReadOnlyDictionary<string, string>? config)
    {
        if (config is null)
            return;
        // The switches are only added to: once on, a later config with "FALSE" or without the key
        // leaves them on.
        dynamicAdRevenueFacebook |= RevenueValues.IsSwitch(config, "AD_REVENUE_DYNAMIC_FB", true);
        dynamicAdRevenueMmp |= RevenueValues.IsSwitch(config, "AD_REVENUE_DYNAMIC_MMP", true);
        dynamicAdRevenueTikTok |= RevenueValues.IsSwitch(config, "AD_REVENUE_DYNAMIC_TIKTOK", true);
        if (!(dynamicAdRevenueFacebook || dynamicAdRevenueMmp || dynamicAdRevenueTikTok))
            return;
        // Without the key, the threshold in force stays; a present but unusable value goes back to
        // the default.
        if (config.TryGetValue("AD_REVENUE_DYNAMIC_THRESHOLD", out var threshold))
        {
            // "NaN" would fire the event at the first impression and a negative threshold counts as reached at once.
            if (double.TryParse(threshold, NumberStyles.Any, CultureInfo.InvariantCulture, out var parsed) && double.IsFinite(parsed) && parsed > 0)
            {
                dynamicAdRevenueThreshold = parsed;
            }
            else
            {
                Log.WarningFormat("AD_REVENUE_DYNAMIC_THRESHOLD '{0}' is not a positive number; the default {1} is used.", threshold, DefaultDynamicAdRevenueThreshold.ToString(CultureInfo.InvariantCulture));
                dynamicAdRevenueThreshold = DefaultDynamicAdRevenueThreshold;
            }
        }

        // Recomputed because the threshold may have moved. With a total of 0.08, a threshold of
        // 0.1 leaves the event to come, while 0.05 counts as already reported. A threshold raised
        // above the total arms the event again, even after it was sent.
        dynamicAdRevenueReached = lifetimeRevenue.Revenue >= dynamicAdRevenueThreshold;
    }
}
