/*
 * Drives the attribution SDK from initialisation to its delayed start. Initialize hooks the
 * listener, initialises the SDK and the purchase connector, and may call StartAttributionProvider.
 * That method either waits for OnConsentChanged to call it again or asks the additional data
 * controller for its pairs, and StartWithAdditionalData then starts the SDK and raises
 * AttributionProviderStarted. Listener callbacks end in the conversion and deep link handlers,
 * which store the data, set a status and raise an event. RunState carries the listener, the
 * received data and the started flag across service instances.
 */
using System.Globalization;
using Engine;
using Engine.Android;
using Platform.Vendors.Attribution;
using Vantrel.Attribution.AppsFlyer.Configuration;
using Vantrel.Firebase;
using Vantrel.Privacy;
using AppsFlyerSdk = Platform.Vendors.Attribution.AppsFlyer;
using SdkDeepLinkStatus = Platform.Vendors.Attribution.DeepLinkStatus;
using SdkStore = Platform.Vendors.Attribution.Store;
using Store = Vantrel.StoreVariants.Store;

namespace Vantrel.Attribution.AppsFlyer;

/// <summary>
/// The attribution SDK: initialised at the SDK's start-up, started once the consents it needs are known with the
/// gathered additional data; its conversion data and deep links become this service's events.
/// </summary>
[RequiredServices(typeof(IConsentService), typeof(IAdvertisingIdService), typeof(IApplicationMetadataService))]
[InitializeAfterServices(typeof(IFirebaseService), typeof(IFirebaseMessagingService))]
public class AppsFlyerService : CoreService, IAttributionService
{
    public const string BillingListenerClassName = "com.android.billingclient.api.BillingClientStateListener";

    private const float AdditionalDataTimeoutSeconds = 3f;

    /// <summary>
    /// On Android, purchases in these stores are not left to the connector, so TrackPurchase sends
    /// them itself.
    /// </summary>
    private static readonly Store[] StoresWithoutPurchaseConnector = [Store.amazon, Store.samsung, Store.huawei, Store.xiaomi];

    private readonly AppsFlyerAdditionalDataController additionalDataController = new(AdditionalDataTimeoutSeconds);
    /// <summary>
    /// Set once the game supplies its own user id, so that the Firebase instance id does not
    /// overwrite it at start.
    /// </summary>
    private bool hasCustomUserId;
    private AppsFlyerConfigNode config = new();

    public event Action<IReadOnlyDictionary<string, object?>>? ConversionDataReceived;

    public event Action<string>? ConversionDataFailed;

    public event Action<IReadOnlyDictionary<string, object?>>? DeepLinkDataReceived;

    public event Action<string>? DeepLinkDataFailed;

    public event Action? AttributionProviderStarted;

    public ConversionStatus ConversionDataStatus { get; private set; }

    /// <summary>
    /// Set only in StartWithAdditionalData, so it is still false while the additional data is being
    /// gathered, when Run.Started is already true.
    /// </summary>
    public bool IsAttributionProviderStarted { get; private set; }

    public DeepLinkStatus DeepLinkDataStatus { get; private set; }

    public string UniqueDeviceId => AppsFlyerSdk.getAppsFlyerId();

    public IReadOnlyDictionary<string, object?>? ConversionData => Run.ConversionData;

    public IReadOnlyDictionary<string, object?>? DeepLinkData => Run.DeepLinkData;

    internal AppsFlyerAdditionalDataController AdditionalData => additionalDataController;

    /// <summary>What outlives a deinitialisation: kept for the engine run, as the SDK itself is.</summary>
    private static RunState Run => EngineContext.Current.Local<RunState>();

    private static IConsentService? ConsentService => Core.GetService<IConsentService>();

    public void StartAttributionProvider()
    {
        // The flag belongs to the engine run, not to this instance, so a service initialised again
        // in the same run does not start the SDK a second time.
        if (Run.Started)
        {
            Log.InfoFormat("{0} :: {1} :: already started", nameof(AppsFlyerService), nameof(StartAttributionProvider));
            return;
        }

        if (!HasRequiredConsents())
        {
            Log.InfoFormat("{0} :: {1} :: Waiting for consent", nameof(AppsFlyerService), nameof(StartAttributionProvider));
            if (ConsentService is { } consent)
            {
                // Removing the handler first keeps it subscribed once, however often this method
                // is called while consent is missing.
                consent.ConsentChanged -= OnConsentChanged;
                consent.ConsentChanged += OnConsentChanged;
            }

            // Only the sources are created here; their data is asked for after consent, through
            // GetAdditionalData below.
            additionalDataController.CreateDataSources();
            return;
        }

        Log.InfoFormat("{0} :: {1}", nameof(AppsFlyerService), nameof(StartAttributionProvider));
        // Set before the gathering, whose callback may come later, so a second call in between
        // stops at the guard above.
        Run.Started = true;
        // The Firebase instance id is a fallback: it is used only if no custom id was set, none is
        // required, and Firebase gives a non-empty one. Otherwise the start goes on without
        // setting an id here.
        if (!hasCustomUserId && !config.startRequiresCustomUserId && Core.GetService<IFirebaseService>()?.AppInstanceId is { Length: > 0 } appInstanceId)
        {
            Log.InfoFormat("{0} :: {1} :: Set custom user id", nameof(AppsFlyerService), nameof(StartAttributionProvider));
            AppsFlyerSdk.setCustomerUserId(appInstanceId);
        }

        additionalDataController.GetAdditionalData(StartWithAdditionalData);
    }

    public void SetCustomUserId(string customUserId)
    {
        // Must be set before the start below, which reads it to decide on the fallback id.
        hasCustomUserId = true;
        AppsFlyerSdk.setCustomerUserId(customUserId);
        // Completes the automatic start that Initialize held back. A later call still updates the
        // id in the SDK, but the start then returns at its guard.
        if (config.startAutomatically && config.startRequiresCustomUserId)
            StartAttributionProvider();
    }

    public void SendEvent(string eventName) => SendEvent(eventName, null);

    public void SendEvent(string eventName, IReadOnlyDictionary<string, string>? parameters) => AppsFlyerSdk.sendEvent(eventName, ToSdk(parameters));

    public void TrackPurchase(double revenue, string currency, string contentId)
    {
        // The connector is set to log subscriptions and in-app purchases by itself, so sending the
        // event too would count the same purchase twice.
        if (PurchaseConnectorLogsPurchases())
            return;
        // The invariant culture keeps the decimal point: 4.99 is sent as "4.99" even where the
        // device's culture would write "4,99".
        SendEvent("af_purchase", new Dictionary<string, string>(StringComparer.Ordinal)
        {
            ["af_currency"] = currency,
            ["af_revenue"] = revenue.ToString(CultureInfo.InvariantCulture),
            ["af_quantity"] = "1",
            ["af_content_id"] = contentId,
        });
    }

    public void TrackCustomPurchase(double revenue, string currency, string contentId, string purchaseSource) =>
        SendEvent("af_custom_purchase", new Dictionary<string, string>(StringComparer.Ordinal)
        {
            ["af_currency"] = currency,
            ["af_revenue"] = revenue.ToString(CultureInfo.InvariantCulture),
            ["af_quantity"] = "1",
            ["af_content_id"] = contentId,
            ["purchase_source"] = purchaseSource,
        });

    public void LogAdRevenue(string monetizationNetwork, AdRevenueMediation mediation, double revenue, string revenueCurrency, IReadOnlyDictionary<string, string>? revenueParameters)
    {
        // Translates the mediation into the SDK's own enum; LevelPlay revenue is reported as
        // IronSource. A value without a match becomes null and its revenue is not sent.
        MediationNetwork? network = mediation switch
        {
            AdRevenueMediation.UnityLevelPlay => MediationNetwork.IronSource,
            AdRevenueMediation.AppLovinMax => MediationNetwork.ApplovinMax,
            AdRevenueMediation.Custom => MediationNetwork.Custom,
            AdRevenueMediation.Direct => MediationNetwork.DirectMonetization,
            _ => null,
        };
        if (network is null)
        {
            Log.WarningFormat("{0} :: {1} :: AppsFlyer will not log ad revenue for mediation type other.", nameof(AppsFlyerService), nameof(LogAdRevenue));
            return;
        }

        AppsFlyerSdk.logAdRevenue(new AFAdRevenueData(monetizationNetwork, network.Value, revenueCurrency, revenue), ToSdk(revenueParameters));
    }

    public void SetAdditionalData(IReadOnlyDictionary<string, string>? additionalData)
    {
        // Null or empty input never reaches the SDK, so this method can't be used to clear data
        // set earlier.
        if (additionalData is null || additionalData.Count == 0)
        {
            Log.WarningFormat("{0} :: {1} :: Additional data is empty.", nameof(AppsFlyerService), nameof(SetAdditionalData));
            return;
        }

        Log.InfoFormat("{0} :: {1} :: Setting  '{2}' additional data parameters.", nameof(AppsFlyerService), nameof(SetAdditionalData), additionalData.Count);
        AppsFlyerSdk.setAdditionalData(ToSdk(additionalData));
    }

    protected override void Initialize()
    {
        config = Core.Config?.GetConfigNode<AppsFlyerConfigNode>() ?? new AppsFlyerConfigNode();
        var listener = Listener();
        // The handlers are attached before initSDK gets the listener, because an event raised
        // without a subscriber is lost.
        listener.ConversionDataSuccess += OnConversionDataSuccess;
        listener.ConversionDataFail += OnConversionDataFail;
        listener.DeepLinkReceived += OnDeepLinkReceived;
        // The null-forgiving operator relies on the metadata service being declared in
        // RequiredServices above.
        var storeIdentifier = Core.GetService<IApplicationMetadataService>()!.StoreApplicationIdentifier;
        AppsFlyerSdk.initSDK(config.devKey ?? "", storeIdentifier, listener);
        AppsFlyerSdk.subscribeForDeepLink();
        AppsFlyerSdk.setIsDebug(config.debugMode);
        AppsFlyerSdk.enableTCFDataCollection(true);
        InitAppsFlyerPurchaseConnector(listener);
        // With startRequiresCustomUserId set, SetCustomUserId makes this call instead; with
        // startAutomatically off, the game must call StartAttributionProvider itself.
        if (config.startAutomatically && !config.startRequiresCustomUserId)
            StartAttributionProvider();
    }

    protected override void Deinitialize()
    {
        // The listener stays alive for the next service instance, so this instance has to take its
        // handlers off or it would go on receiving callbacks. The reference can outlast the engine
        // object, hence the check.
        if (Run.Listener is { } listener && EngineObject.IsAlive(listener))
        {
            listener.ConversionDataSuccess -= OnConversionDataSuccess;
            listener.ConversionDataFail -= OnConversionDataFail;
            listener.DeepLinkReceived -= OnDeepLinkReceived;
        }

        if (ConsentService is { } consent)
            consent.ConsentChanged -= OnConsentChanged;
    }

    private static AppsFlyerListener Listener()
    {
        // Reusing a living listener keeps the object the SDK was given at initSDK; a new one is
        // made only on first use or after the old one was destroyed.
        if (Run.Listener is { } existing && EngineObject.IsAlive(existing))
            return existing;
        var listenerObject = new GameObject(AppsFlyerListener.ObjectName);
        EngineObject.DontDestroyOnLoad(listenerObject);
        Run.Listener = listenerObject.AddComponent<AppsFlyerListener>();
        return Run.Listener;
    }

    private static Dictionary<string, string>? ToSdk(IReadOnlyDictionary<string, string>? pairs) =>
        pairs is null ? null : new Dictionary<string, string>(pairs, StringComparer.Ordinal);

    /// <summary>Every kind of consent was asked and the advertising-identifier answer is known.</summary>
    internal static bool HasRequiredConsents(bool askedForAll, ConsentStatus advertisingIdentifier)
    {
        // What counts is that the answers are known, not that they are positive: asked with Denied
        // gives true, asked with Unknown gives false, and not asked gives false whatever the
        // status.
        if (!askedForAll)
            return false;
        switch (advertisingIdentifier)
        {
            case ConsentStatus.Granted:
            case ConsentStatus.Denied:
                return true;
            // No answer can be expected here, so waiting could hold the SDK back for good; the
            // start goes ahead with a warning.
            case ConsentStatus.Unavailable:
                Log.WarningFormat(
                    "{0} :: {1} :: Advertising ID Consent Status Unavailable. Check Consent Service configuration AppsFlyer required Advertising Id consent for proper working.",
                    nameof(AppsFlyerService), nameof(HasRequiredConsents));
                return true;
            default:
                return false;
        }
    }

    private static bool HasRequiredConsents()
    {
        var consent = ConsentService;
        if (consent is null || !consent.DidAskForConsent(ConsentType.All))
            return false;
        // Without an advertising identifier entry the status falls back to Unknown, which means
        // keep waiting.
        return HasRequiredConsents(true, consent.GetConsents(ConsentType.AdvertisingIdentifier).Select(c => c.Status).FirstOrDefault(ConsentStatus.Unknown));
    }

    private bool PurchaseConnectorLogsPurchases()
    {
        if (!config.usePurchaseConnector)
            return false;
        // With the connector on, iOS gives true, Android with google_play gives true, Android with
        // amazon gives false, and other platforms such as the editor give false, so TrackPurchase
        // sends the event there.
        return Engine.App.Application.Platform switch
        {
            Engine.App.RuntimePlatform.IPhonePlayer => true,
            Engine.App.RuntimePlatform.Android => !StoresWithoutPurchaseConnector.Contains(config.storeVariant),
            _ => false,
        };
    }

    private void InitAppsFlyerPurchaseConnector(AppsFlyerListener listener)
    {
        if (!config.usePurchaseConnector)
        {
            Log.WarningFormat("{0} :: {1} :: Purchase Connector will not be initialized, because Purchase Connector is turned off in Config Node.", nameof(AppsFlyerService), nameof(InitAppsFlyerPurchaseConnector));
            return;
        }

        try
        {
            // Creating the wrapper throws when the billing library's class is missing from the
            // build; the object itself is not needed and is disposed at once. After a failure the
            // connector is left untouched.
            using var probe = new AndroidJavaClass(BillingListenerClassName);
        }
        catch (Exception)
        {
            Log.InfoFormat("{0} :: {1} :: BillingClientStateListener Not Exist, tracking In App Purchases will not be possible.", nameof(AppsFlyerService), nameof(InitAppsFlyerPurchaseConnector));
            return;
        }

        AppsFlyerPurchaseConnector.init(listener, SdkStore.Google);
        AppsFlyerPurchaseConnector.setStoreKitVersion(config.storeKitVersion);
        AppsFlyerPurchaseConnector.setIsSandbox(config.purchaseConnectorSandbox);
        AppsFlyerPurchaseConnector.setAutoLogPurchaseRevenue(AutoLogPurchaseRevenueOptions.AutoRenewableSubscriptions, AutoLogPurchaseRevenueOptions.InAppPurchases);
        AppsFlyerPurchaseConnector.setPurchaseRevenueValidationListeners(true);
        // Build comes after all the settings it is to take up, and observing transactions comes
        // last because it needs the built connector.
        AppsFlyerPurchaseConnector.build();
        AppsFlyerPurchaseConnector.startObservingTransactions();
    }

    private void StartWithAdditionalData(Dictionary<string, string> additionalData)
    {
        // The additional data and the one-link ID are handed over before startSDK, so that they
        // are in place when the SDK starts.
        SetAdditionalData(additionalData);
        IsAttributionProviderStarted = true;
        if (config.userInviteAttribution && !string.IsNullOrEmpty(config.oneLinkId))
        {
            Log.InfoFormat("{0} :: {1} :: {2}", nameof(AppsFlyerService), "SetUserInviteAttribution", config.oneLinkId);
            AppsFlyerSdk.setAppInviteOneLinkID(config.oneLinkId);
        }

        AppsFlyerSdk.startSDK();
        if (Core.GetService<IFirebaseMessagingService>() is { } messaging)
        {
            // A token that already exists is sent now, since its event may have been raised
            // before; otherwise the SDK gets it when it arrives.
            if (messaging.PushToken is { Length: > 0 } token)
                AppsFlyerSdk.updateServerUninstallToken(token);
            else
                messaging.TokenReceived += AppsFlyerSdk.updateServerUninstallToken;
        }

        Log.InfoFormat("{0} :: {1}", nameof(AppsFlyerService), nameof(AttributionProviderStarted));
        AttributionProviderStarted?.Invoke();
    }

    private void OnConsentChanged(ConsentType consentType)
    {
        Log.InfoFormat("{0} :: {1} :: {2}", nameof(AppsFlyerService), "ConsentChanged", consentType);
        // This runs for a change of any consent type, so the subscription is kept until the whole
        // set of answers is there.
        if (!HasRequiredConsents())
            return;
        // Unsubscribed before the start, so later consent changes don't lead here again.
        if (ConsentService is { } consent)
            consent.ConsentChanged -= OnConsentChanged;
        StartAttributionProvider();
    }

    private void OnConversionDataSuccess(string conversionData)
    {
        Dictionary<string, object?>? parsed = null;
        Exception? failure = null;
        try
        {
            parsed = AppsFlyerSdk.CallbackStringToDictionary(conversionData);
        }
        catch (Exception e)
        {
            failure = e;
        }

        // The values can say who the player is; the keys are enough to follow the road.
        var keys = parsed is null ? "" : string.Join(", ", parsed.Keys);
        Log.InfoFormat("{0} :: {1} :: conversionData={2}", nameof(AppsFlyerService), nameof(OnConversionDataSuccess), keys);
        if (failure is not null)
        {
            Log.WarningFormat("{0} :: {1} :: Exception while parsing conversion data={2}", nameof(AppsFlyerService), nameof(OnConversionDataSuccess), failure.Message);
            // A reply that can't be parsed counts as a failure only if the run has no earlier
            // data. Otherwise the stored data is raised again and the status becomes Received.
            if (Run.ConversionData is null)
            {
                ConversionDataStatus = ConversionStatus.Failed;
                ConversionDataFailed?.Invoke(failure.Message);
                return;
            }
        }
        else
        {
            // Stored before the event is raised, so a handler that reads ConversionData sees the
            // new values.
            Run.ConversionData = parsed;
        }

        ConversionDataStatus = ConversionStatus.Received;
        ConversionDataReceived?.Invoke(Run.ConversionData!);
    }

    private void OnConversionDataFail(string error)
    {
        Log.InfoFormat("{0} :: {1} :: error={2}", nameof(AppsFlyerService), nameof(OnConversionDataFail), error);
        // Data received earlier in the run stays readable through ConversionData; only the status
        // changes.
        ConversionDataStatus = ConversionStatus.Failed;
        ConversionDataFailed?.Invoke(error);
    }

    private void OnDeepLinkReceived(DeepLinkEventsArgs deepLink)
    {
        // Only a found link replaces the stored one. After FOUND and then NOT_FOUND, DeepLinkData
        // still holds the first link while the status says NotFound. A status not listed here
        // changes nothing and raises nothing.
        switch (deepLink.status)
        {
            case SdkDeepLinkStatus.FOUND:
                Run.DeepLinkData = deepLink.deepLink;
                DeepLinkDataStatus = DeepLinkStatus.Found;
                DeepLinkDataReceived?.Invoke(deepLink.deepLink);
                break;
            case SdkDeepLinkStatus.NOT_FOUND:
                DeepLinkDataStatus = DeepLinkStatus.NotFound;
                DeepLinkDataFailed?.Invoke("Deep link not found");
                break;
            case SdkDeepLinkStatus.ERROR:
                DeepLinkDataStatus = DeepLinkStatus.Error;
                DeepLinkDataFailed?.Invoke("Deep link Error:  " + deepLink.error);
                break;
        }
    }

    /// <summary>
    /// Reached through the engine context, so it outlives the service. The status properties live
    /// on the service instead and begin at Unspecified in each new instance.
    /// </summary>
    private sealed class RunState
    {
        public AppsFlyerListener? Listener { get; set; }

        public Dictionary<string, object?>? ConversionData { get; set; }

        public Dictionary<string, object?>? DeepLinkData { get; set; }

        public bool Started { get; set; }
    }
}
