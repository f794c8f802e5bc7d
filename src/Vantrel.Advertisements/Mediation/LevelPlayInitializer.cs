using Vantrel.BusinessLogic;
using System.Globalization;
using Engine;
using Engine.Android;
using Platform.Vendors.Mediation;
using Vantrel.Advertisements.UserJourney.LevelPlay;
using Vantrel.Attribution;
using Vantrel.Privacy;

namespace Vantrel.Advertisements.Mediation;

/// <summary>
/// Starts the mediation SDK once per run, after the consent decision and the attribution start, with the
/// attribution's device id as user id; runs the queued callbacks when it is up and turns its impression data into
/// the ad service's impressions. Later consent changes reach the SDK; a failed start is retried a few times with a
/// growing delay. Main thread only.
/// </summary>
public static class LevelPlayInitializer
{
    public const string MediationName = "LevelPlay";

    /// <summary>Retries of a failed start, and their delays: doubling from the first, never above the cap.</summary>
    public const int MaximumStartRetries = 5;
    public const int FirstRetryDelayMs = 2000;
    public const int MaximumRetryDelayMs = 30000;

    private const string StringClassName = "java.lang.String";
    private const string ArrayClassName = "java.lang.reflect.Array";
    private const string AdSettingsClassName = "com.facebook.ads.AdSettings";

    /// <summary>The SDK reported a successful start.</summary>
    public static bool IsInitialized => State.levelPlayInitialized;

    /// <summary>The consent last handed to the SDK; null until it was decided.</summary>
    public static bool? ConsentGranted => State.consentGranted;

    /// <summary>Failed starts of this run.</summary>
    public static int FailedStarts => State.failedStarts;

    private static InitializerState State => EngineContext.Current.Local<InitializerState>();

    /// <summary>Runs <paramref name="onInitialized"/> at once when the SDK is up; otherwise queues it and, on the first call, begins the gated start.</summary>
    public static void EnsureIronSourceIsInitialized(Action? onInitialized)
    {
        var state = State;
        if (state.levelPlayInitialized)
        {
            onInitialized?.Invoke();
            return;
        }

        if (onInitialized is not null)
            state.deferredOnInitialized += onInitialized;
        if (state.initStarted)
            return;
        Log.Info("[LevelPlay] Starting initialization.");
        // Set before the configuration is read: its first read may start the SDK, whose providers come back here.
        state.initStarted = true;
        state.node = LevelPlayConfigNode.Current;

        state.consentService = ServiceLookup.Find<IConsentService>();
        if (state.consentService is { } consent)
        {
            consent.ConsentChanged += OnConsentChanged;
            consent.AskForConsentFailed += OnAskForConsentFailed;
            TryDecideConsent();
        }
        else
        {
            DecideConsent(false);
        }

        LevelPlay.SetAdaptersDebug(state.node.enableMediationLogs);
        if (state.node.enableTestSuite)
            LevelPlay.SetMetaData("is_test_suite", "enable");

        var attribution = ServiceLookup.Find<IAttributionService>();
        if (attribution is null || attribution.IsAttributionProviderStarted)
        {
            OnAttributionStarted();
        }
        else
        {
            state.attribution = attribution;
            attribution.AttributionProviderStarted += OnAttributionStarted;
        }
    }

    private static void OnConsentChanged(ConsentType type)
    {
        if (type is ConsentType.AdvertisingIdentifier or ConsentType.Legal)
            TryDecideConsent();
    }

    private static void OnAskForConsentFailed(string message)
    {
        if (State.consentService?.DidAskForConsent(ConsentType.Legal) == true)
            TryDecideConsent();
    }

    /// <summary>Decides once the advertising-id consent is known and the legal status for the service id is known or was asked.</summary>
    private static void TryDecideConsent()
    {
        var state = State;
        if (state.consentService is not { } consent)
            return;
        var advertisingId = consent.GetConsents(ConsentType.AdvertisingIdentifier).Select(c => (Consent?)c).FirstOrDefault() ?? new Consent(ConsentType.AdvertisingIdentifier, ConsentStatus.Unknown);
        if (advertisingId.Status == ConsentStatus.Unknown)
            return;
        var status = consent.GetConsentStatus(state.node?.serviceId ?? new LevelPlayConfigNode().serviceId);
        if (status != ConsentStatus.Unknown || consent.DidAskForConsent(ConsentType.Legal))
            DecideConsent(status == ConsentStatus.Granted);
    }

    /// <summary>Hands a decision to the SDK once: both consent kinds change at start, and each change lands here.</summary>
    private static void DecideConsent(bool granted)
    {
        var state = State;
        if (state.consentGranted != granted)
            SendConsent(granted);
        state.consentGranted = granted;
        if (state.attributionKnown && !state.levelPlayInitialized)
            StartSdk();
    }

    private static void SendConsent(bool granted)
    {
        if (granted)
        {
            ClearAudienceNetworkDataProcessing();
            LevelPlay.SetMetaData("do_not_sell", "false");
        }
        else
        {
            LevelPlay.SetMetaData("do_not_sell", "true");
        }

        LevelPlay.SetConsent(granted);
    }

    private static void OnAttributionStarted()
    {
        var state = State;
        if (state.attribution is { } attribution)
        {
            attribution.AttributionProviderStarted -= OnAttributionStarted;
            state.attribution = null;
        }

        state.attributionKnown = true;
        if (state.consentGranted.HasValue && !state.levelPlayInitialized)
            StartSdk();
    }

    private static void ClearAudienceNetworkDataProcessing()
    {
        try
        {
            using var stringClass = new AndroidJavaClass(StringClassName);
            using var arrayClass = new AndroidJavaClass(ArrayClassName);
            using var emptyArray = arrayClass.CallStatic<AndroidJavaObject>("newInstance", stringClass, 0);
            using var adSettings = new AndroidJavaClass(AdSettingsClassName);
            adSettings.CallStatic("setDataProcessingOptions", emptyArray, 0, 0);
        }
        catch (Exception e)
        {
            Log.Error("[IronSourceProvider] Exception in SetFacebookCcpa " + e.Message);
        }
    }

    /// <summary>One start of the SDK; none while an earlier one has not answered.</summary>
    private static void StartSdk()
    {
        var state = State;
        if (state.startPending)
            return;
        state.startPending = true;
        var node = state.node ?? LevelPlayConfigNode.Current;
        if (Engine.App.Application.IsPlaying && ServiceLookup.Find<LevelPlayUserJourneyService>() is { } journey)
        {
            try
            {
                journey.StartUserJourney(node.appKey);
            }
            catch (Exception e)
            {
                Log.ErrorFormat("[LevelPlay] The ad-quality start failed, the mediation starts without it: {0}", e.Message);
            }
        }

        LevelPlay.OnInitSuccess -= OnInitSuccess;
        LevelPlay.OnInitSuccess += OnInitSuccess;
        LevelPlay.OnInitFailed -= OnInitFailed;
        LevelPlay.OnInitFailed += OnInitFailed;
        LevelPlay.Init(node.appKey, ServiceLookup.Find<IAttributionService>()?.UniqueDeviceId);
    }

    private static void OnInitSuccess(LevelPlayConfiguration configuration)
    {
        var state = State;
        LevelPlay.OnInitSuccess -= OnInitSuccess;
        LevelPlay.OnInitFailed -= OnInitFailed;
        state.startPending = false;
        state.levelPlayInitialized = true;
        var deferred = state.deferredOnInitialized;
        state.deferredOnInitialized = null;
        deferred?.Invoke();
        Log.InfoFormat("[LevelPlay] Initialization complete, ad quality enabled = {0}", configuration?.IsAdQualityEnabled);
        LevelPlay.OnImpressionDataReady -= OnImpressionDataReady;
        LevelPlay.OnImpressionDataReady += OnImpressionDataReady;
    }

    private static void OnInitFailed(LevelPlayInitError error)
    {
        var state = State;
        LevelPlay.OnInitSuccess -= OnInitSuccess;
        LevelPlay.OnInitFailed -= OnInitFailed;
        state.startPending = false;
        Log.ErrorFormat("[LevelPlay] Initialization failed: {0}", error?.ErrorMessage);
        if (state.failedStarts++ >= MaximumStartRetries)
        {
            Log.ErrorFormat("[LevelPlay] Giving up after {0} failed starts; the mediation starts again only on a consent change.", state.failedStarts);
            return;
        }

        var delayMs = RetryDelayMs(state.failedStarts);
        Log.InfoFormat("[LevelPlay] Retrying the start in {0}ms", delayMs);
        _ = RetryLater(delayMs);
    }

    /// <summary>The wait before the retry after the <paramref name="failures"/>-th failure: doubling from the first delay up to the cap.</summary>
    public static int RetryDelayMs(int failures) =>
        (int)Math.Min(MaximumRetryDelayMs, FirstRetryDelayMs * Math.Pow(2, Math.Max(0, failures - 1)));

    private static async Task RetryLater(int delayMs)
    {
        try
        {
            var context = EngineContext.Current;
            await MainLoop.Delay(delayMs, CancellationToken.None);
            if (ReferenceEquals(context, EngineContext.Current) && !State.levelPlayInitialized && State.consentGranted.HasValue && State.attributionKnown)
                StartSdk();
        }
        catch (Exception e)
        {
            Log.ErrorFormat("[LevelPlay] The start retry failed: {0}", e.Message);
        }
    }

    private static void OnImpressionDataReady(LevelPlayImpressionData data)
    {
        Log.Info(string.Format(CultureInfo.InvariantCulture, "[LevelPlay] Impression data ready {0} {1} {2} {3} revenue {4}",
            data.AdFormat, data.AdNetwork, data.MediationAdUnitName, data.SegmentName, data.Revenue));
        var impression = new AdImpressionInfo(MediationName, data.Placement, data.Revenue ?? 0, data.AdNetwork, data.AdFormat, data.InstanceName);
        if (ServiceLookup.Find<IAdvertisementsService>() is { AdImpression: { } raise })
            raise(impression);
    }

    /// <summary>Per engine run, so that a new run starts the SDK anew.</summary>
    private sealed class InitializerState
    {
        public bool levelPlayInitialized;
        public bool attributionKnown;
        public bool initStarted;
        public bool startPending;
        public bool? consentGranted;
        public int failedStarts;
        public Action? deferredOnInitialized;
        public LevelPlayConfigNode? node;
        public IConsentService? consentService;
        public IAttributionService? attribution;
    }
}
