/*
 * Sends analytics events that carry no revenue to Firebase, Facebook, TikTok and the attribution
 * service, skipping a destination whose service was not found. The constructor looks the services
 * up, reports devices that are not tablets, and loads the click switches from the config node. A
 * later SetConfiguration call with remote values can override those switches and also decides
 * whether the device counts as high performance. The Track methods are then called per ad event,
 * while the conversion data callbacks set user properties. What was sent is partly mirrored in a
 * shared event history.
 */
using System.Globalization;
using Engine.Android;
using Engine.App;
using Engine.Storage;
using Vantrel.Attribution;
using Vantrel.BusinessLogic.Configuration;
using Vantrel.Facebook;
using Vantrel.Firebase;
using Vantrel.TikTokAppEvents;

namespace Vantrel.BusinessLogic;

/// <summary>
/// The business logic's revenue-free events: ads shown, filled and failed, clicks per destination, the device
/// events, and the install-source user properties with the stored install source the revenue filters read.
/// </summary>
public class BasicAnalyticsTracking
{
    public const string HighPerformanceDeviceEventName = "high_performance_device";
    public const string HighPerformanceDevicesRemoteConfigKey = "HIGH_PERFORMANCE_DEVICES";
    public const string HighPerformanceFacebookTrackingKey = "HIGH_PERFORMANCE_FACEBOOK_TRACKING";
    public const string HighPerformanceTikTokTrackingKey = "HIGH_PERFORMANCE_TIKTOK_TRACKING";
    public const string HighPerformanceAppsFlyerTrackingKey = "HIGH_PERFORMANCE_APPSFLYER_TRACKING";
    /// <summary>
    /// Key under which the install source is stored on the device. Changing the text would orphan
    /// values that installed apps have already saved.
    /// </summary>
    public const string InstallSourcePrefsKey = "ORSEK_ad_source";
    public const string RewardedAdType = "rewarded";
    public const float TabletDiagonalInches = 7.0f;

    private const string ClassName = nameof(BasicAnalyticsTracking);
    private const string DisplayMetricsClassName = "android.util.DisplayMetrics";

    private readonly EventHistory eventHistory = new(ClassName);
    /// <summary>
    /// A null service means the lookup found none, so each use of these four fields is guarded by a
    /// null check or a null-conditional call.
    /// </summary>
    private readonly IFirebaseService? firebaseService;
    private readonly IFacebookService? facebookService;
    private readonly ITikTokAppEventsService? tikTokAppEventsService;
    private readonly IAttributionService? attributionService;
    private bool facebookMediationClickedEvents;
    private bool tiktokCrossPromotionClickedEvents;
    private bool tiktokMediationClickedEvents;
    /// <summary>
    /// Starts false, changes only when a remote configuration contains the device list, and keeps
    /// its last result when a later configuration lacks that list.
    /// </summary>
    private bool isHighPerformanceDevice;
    private bool mmpMediationClickedEvents;
    private bool facebookCrossPromotionClickedEvents;
    private bool mmpCrossPromotionClickedEvents;

    public BasicAnalyticsTracking(BusinessLogicConfigNode configNode)
    {
        ArgumentNullException.ThrowIfNull(configNode);
        facebookService = ServiceLookup.Find<IFacebookService>();
        attributionService = ServiceLookup.Find<IAttributionService>();
        firebaseService = ServiceLookup.Find<IFirebaseService>();
        tikTokAppEventsService = ServiceLookup.Find<ITikTokAppEventsService>();
        // Firebase is tested first, so the display is not read when there is nowhere to send the
        // result. IsTablet also returns false when the reading fails, so "no_tablet" covers
        // unreadable displays as well as small ones.
        if (firebaseService is not null && !IsTablet())
        {
            LogEventOnceFirebase("no_tablet");
            eventHistory.AddToHistory("firebase: no_tablet");
        }

        // With no remote values yet, this only copies the node's switches; the high performance
        // check waits for a call that brings a remote configuration.
        SetConfiguration(configNode, null);
    }

    public EventHistory EventHistory => eventHistory;

    public bool IsHighPerformanceDevice => isHighPerformanceDevice;

    /// <summary>Takes the click switches from the node, then from the remote keys that are present, and checks the device list.</summary>
    public void SetConfiguration(BusinessLogicConfigNode configNode, IReadOnlyDictionary<string, string>? remoteConfig)
    {
        ArgumentNullException.ThrowIfNull(configNode);
        // The node's values are written first on each call, so remote values from an earlier call
        // do not carry over. If a remote key once turned a switch on and the next configuration
        // lacks that key, the switch falls back to the node's value.
        facebookMediationClickedEvents = configNode.facebookMediationClickedEvents;
        mmpMediationClickedEvents = configNode.mmpMediationClickedEvents;
        tiktokMediationClickedEvents = configNode.tiktokMediationClickedEvents;
        facebookCrossPromotionClickedEvents = configNode.facebookCrossPromotionClickedEvents;
        mmpCrossPromotionClickedEvents = configNode.mmpCrossPromotionClickedEvents;
        tiktokCrossPromotionClickedEvents = configNode.tikTokCrossPromotionClickedEvents;
        // Without remote values, or with the import turned off in the node, the node's switches
        // stand and the device result is left untouched.
        if (remoteConfig is null || !configNode.importFirebaseConfig)
            return;
        ReadSwitch(remoteConfig, "MEDIATION_CLICK_FB", ref facebookMediationClickedEvents);
        ReadSwitch(remoteConfig, "MEDIATION_CLICK_TIKTOK", ref tiktokMediationClickedEvents);
        ReadSwitch(remoteConfig, "MEDIATION_CLICK_MMP", ref mmpMediationClickedEvents);
        ReadSwitch(remoteConfig, "CP_CLICK_FB", ref facebookCrossPromotionClickedEvents);
        ReadSwitch(remoteConfig, "CP_CLICK_TIKTOK", ref tiktokCrossPromotionClickedEvents);
        ReadSwitch(remoteConfig, "CP_CLICK_MMP", ref mmpCrossPromotionClickedEvents);
        TrackHighPerformanceDevice(remoteConfig);
    }

    /// <summary>Sets the install-source user properties from the attribution's conversion data and stores the install source.</summary>
    public void ConversionDataReceived(IReadOnlyDictionary<string, object?>? conversionData)
    {
        if (conversionData is null)
            return;
        try
        {
            // When the status is missing or null, neither the "ad_network" property nor the stored
            // source is touched, but the campaign and creative below are still handled.
            if (conversionData.TryGetValue("af_status", out var status) && status is not null)
            {
                // Only the exact status "Non-organic" together with a non-null media source yields
                // that source; other combinations give "organic". For example, "Non-organic" with
                // "some_network" stores "some_network", while "Organic" with the same media source
                // stores "organic". A status that is not a string makes the cast throw, and the
                // catch below then skips the campaign and creative too.
                var source = (string)status == "Non-organic" && conversionData.TryGetValue("media_source", out var media) && media is not null
                    ? Text(media)
                    : "organic";
                SetUserPropertyFirebase("ad_network", source);
                Prefs.SetString(InstallSourcePrefsKey, source);
            }

            if (conversionData.TryGetValue("campaign", out var campaign) && campaign is not null)
                SetUserPropertyFirebase("campaign", Text(campaign));
            if (conversionData.TryGetValue("af_ad", out var creative) && creative is not null)
                SetUserPropertyFirebase("creative", Text(creative));
        }
        catch (Exception e)
        {
            // The data comes from outside: whatever a value does, it is reported and the attribution's other listeners still run.
            Log.WarningFormat("AppsFlyerProvider :: onConversionDataSuccess :: {0}", e.Message);
        }
    }

    public void ConversionDataFail(string? error)
    {
        // A failure only marks the user property as "unknown"; the install source stored by an
        // earlier success stays in the preferences.
        Log.WarningFormat("{0} :: {1} :: Fail to received conversion data with error => {2}", ClassName, nameof(ConversionDataFail), error);
        SetUserPropertyFirebase("ad_network", "unknown");
    }

    public void TrackAdDisplay(string adType, string? placement)
    {
        if (firebaseService is null)
            return;
        LogEventFirebase("ad", new Dictionary<string, object?>(StringComparer.Ordinal) { ["ad_type"] = adType, ["ad_location"] = placement });
        // A rewarded ad produces two events: the general "ad" with its type, and "ad_video" with
        // the location only. The history gets a single entry for both.
        if (adType == RewardedAdType)
            LogEventFirebase("ad_video", new Dictionary<string, object?>(StringComparer.Ordinal) { ["ad_location"] = placement });
        eventHistory.AddToHistory("ad: " + adType + " - " + placement);
    }

    public void TrackAdFill(string adType)
    {
        if (firebaseService is null)
        {
            // Unlike display and failure tracking, which return silently without Firebase, a fill
            // leaves a note in the history.
            eventHistory.AddToHistory("No firebase service.");
            return;
        }

        LogEventFirebase("ad_fill", new Dictionary<string, object?>(StringComparer.Ordinal) { ["ad_type"] = adType });
        eventHistory.AddToHistory("ad_fill: " + adType);
    }

    public void TrackAdFail(string adType, string? placement)
    {
        if (firebaseService is null)
            return;
        LogEventFirebase("ad_fail", new Dictionary<string, object?>(StringComparer.Ordinal) { ["ad_type"] = adType, ["ad_location"] = placement });
        eventHistory.AddToHistory("ad_fail: " + adType + " - " + placement);
    }

    /// <summary>Sends "cp_click" or "mediation_click" to each destination whose switch for that kind of ad is on.</summary>
    public void TrackAdClick(bool isCrossPromotion)
    {
        // One event name serves all destinations, and the same flag picks which of the two
        // switches each destination consults. A destination needs both its switch on and its
        // service present, and the history entry is written only after its call returns.
        var eventName = isCrossPromotion ? "cp_click" : "mediation_click";
        if ((isCrossPromotion ? facebookCrossPromotionClickedEvents : facebookMediationClickedEvents) && facebookService is not null)
        {
            facebookService.LogEvent(eventName);
            eventHistory.AddToHistory("facebook: " + eventName);
        }

        if ((isCrossPromotion ? mmpCrossPromotionClickedEvents : mmpMediationClickedEvents) && attributionService is not null)
        {
            attributionService.SendEvent(eventName);
            eventHistory.AddToHistory("mmp: " + eventName);
        }

        if ((isCrossPromotion ? tiktokCrossPromotionClickedEvents : tiktokMediationClickedEvents) && tikTokAppEventsService is not null)
        {
            tikTokAppEventsService.TrackCustomEvent(eventName);
            eventHistory.AddToHistory("tiktok: " + eventName);
        }
    }

    /// <summary>
    /// Does nothing when Firebase is absent, so callers need no check of their own unless they also
    /// write to the history.
    /// </summary>
    public void LogEventFirebase(string key, IReadOnlyDictionary<string, object?> parameters) => firebaseService?.LogEvent(key, parameters);

    public void LogEventOnceFirebase(string key) => firebaseService?.LogEventOnce(key);

    public void SetUserPropertyFirebase(string key, string? value) => firebaseService?.SetUserPropertyString(key, value);

    /// <summary>
    /// Whether the screen's diagonal, from the default display's DPI and the screen's pixels, is at least 7 inches.
    /// Any failure to read the display counts as not a tablet.
    /// </summary>
    public static bool IsTablet()
    {
        try
        {
            // The walk goes from the player class to the current activity, its window manager and
            // the default display, which fills the metrics object passed to it. The using
            // declarations release the Java references in reverse order, also when a step throws.
            using var player = new AndroidJavaClass(AndroidPlayer.ClassName);
            using var activity = player.GetStatic<AndroidJavaObject>(AndroidPlayer.CurrentActivityField);
            using var windowManager = activity.Call<AndroidJavaObject>("getWindowManager");
            using var display = windowManager.Call<AndroidJavaObject>("getDefaultDisplay");
            using var metrics = new AndroidJavaObject(DisplayMetricsClassName);
            display.Call("getMetrics", metrics);
            var xdpi = metrics.Get<float>("xdpi");
            var ydpi = metrics.Get<float>("ydpi");
            // The condition is written as a negated "all good" test because comparisons with NaN
            // are false, so NaN is rejected along with zero, negative and infinite values. The
            // exception is caught below and ends as "not a tablet".
            if (!(xdpi > 0 && ydpi > 0 && float.IsFinite(xdpi) && float.IsFinite(ydpi)))
                throw new InvalidOperationException(string.Format(CultureInfo.InvariantCulture, "the display reports {0} x {1} dpi", xdpi, ydpi));
            // Pixels divided by dots per inch give inches, each axis with its own density. A 1920
            // x 1200 screen at 240 dpi measures 8 x 5 inches, a diagonal of about 9.4, and counts
            // as a tablet; 2400 x 1080 at 400 dpi gives 6 x 2.7, about 6.6, and does not.
            var height = (double)(Screen.Height / ydpi);
            var width = (double)(Screen.Width / xdpi);
            return Math.Sqrt(height * height + width * width) >= TabletDiagonalInches;
        }
        catch (Exception e)
        {
            // A missing class, activity or field, or a bad value: whatever fails, the SDK start-up goes on.
            Log.WarningFormat("{0} :: {1} :: the display metrics could not be read, counting as no tablet: {2}", ClassName, nameof(IsTablet), e.Message);
            return false;
        }
    }

    /// <summary>
    /// Strings pass through unchanged; other values are formatted with the invariant culture, so a
    /// number reads the same whatever the device's language.
    /// </summary>
    private static string Text(object value) => value as string ?? Convert.ToString(value, CultureInfo.InvariantCulture) ?? "";

    private static void ReadSwitch(IReadOnlyDictionary<string, string> remoteConfig, string key, ref bool value)
    {
        // The presence check keeps the node's value when the remote configuration does not mention
        // the key.
        if (remoteConfig.ContainsKey(key))
            value = RevenueValues.IsSwitch(remoteConfig, key, true);
    }

    private void TrackHighPerformanceDevice(IReadOnlyDictionary<string, string> remoteConfig)
    {
        if (remoteConfig.TryGetValue(HighPerformanceDevicesRemoteConfigKey, out var devices))
        {
            // The model must equal a list entry exactly, including case. A null list counts as no
            // match, and a device that matched before loses its status when a new list leaves it
            // out.
            isHighPerformanceDevice = devices is not null && RevenueValues.ListPieces(devices).Contains(SystemInfo.DeviceModel, StringComparer.Ordinal);
            if (!isHighPerformanceDevice)
                return;
        }
        else if (!isHighPerformanceDevice)
        {
            // With no list in this configuration the earlier result decides: a device already
            // recognised goes on to the events below, any other stops here.
            return;
        }

        // Facebook and TikTok use a negated test made with false, whereas attribution uses a
        // direct test made with true, so the three lines cannot be swapped or unified without
        // changing who receives the event.
        var toFacebook = !RevenueValues.IsSwitch(remoteConfig, HighPerformanceFacebookTrackingKey, false);
        var toTikTok = !RevenueValues.IsSwitch(remoteConfig, HighPerformanceTikTokTrackingKey, false);
        var toAttribution = RevenueValues.IsSwitch(remoteConfig, HighPerformanceAppsFlyerTrackingKey, true);
        // Firebase goes through the once-only call. The other destinations are sent to each time a
        // configuration reaches this point with their switch on.
        LogEventOnceFirebase(HighPerformanceDeviceEventName);
        if (toFacebook)
            facebookService?.LogEvent(HighPerformanceDeviceEventName);
        if (toTikTok)
            tikTokAppEventsService?.TrackCustomEvent(HighPerformanceDeviceEventName);
        if (toAttribution)
            attributionService?.SendEvent(HighPerformanceDeviceEventName);
    }
}
