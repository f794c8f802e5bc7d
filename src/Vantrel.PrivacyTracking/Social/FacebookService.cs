/*
 * Wraps the social SDK's static FB class and ties its start to the player's consents. Initialize
 * reads the configuration, subscribes to consent changes and starts the SDK if the
 * advertising-identifier status is already known; otherwise OnConsentChanged starts it later.
 * OnInitComplete then applies the consents, activates the app, sends the held events and raises
 * SdkInitialized, in that order. Until then app events wait in a bounded queue, while logins,
 * purchases, graph calls, shares and invitations are skipped with a warning. The queue, counter
 * and start flag have no lock, so calls belong on one thread.
 */
using System.Runtime.CompilerServices;
using Engine.Web;
using Vantrel.Facebook.Configuration;
using Vantrel.FilteredLogger;
using Vantrel.Privacy;
using FB = Platform.Vendors.Social.FB;
using HttpMethod = Vantrel.Plugins.Social.HttpMethod;
using SdkHttpMethod = Platform.Vendors.Social.HttpMethod;

namespace Vantrel.Facebook;

/// <summary>
/// The social SDK behind the player's consents: initialised once the advertising-identifier answer is known, the
/// consents handed over as its switches, app events held in memory until it is ready.
/// </summary>
[InitializeAfterServices(typeof(IConsentService), typeof(IAdvertisingIdService))]
public class FacebookService : CoreService, IFacebookService
{
    /// <summary>
    /// Key under which LegalStatus asks the consent service for this SDK's legal consent.
    /// </summary>
    public const string UsercentricsServiceId = "bag1TBM_v";
    public const string FacebookNotInitializedMessage = "Facebook is not Initialized, check if method is not invoked too fast and if configuration is correct.";

    /// <summary>App events held before the SDK is ready; the oldest give way.</summary>
    public const int MaxQueuedEvents = 100;

    /// <summary>Limited data use: the SDK's restricting processing option.</summary>
    public const string RestrictedDataProcessingOption = "LDU";

    private FacebookConfigNode config = new();
    /// <summary>
    /// True from the call to FB.Init until OnInitComplete, so a second consent change in between
    /// does not start the SDK twice.
    /// </summary>
    private bool initStarted;
    /// <summary>
    /// Created by the first event that has to wait; stays null if the SDK is ready before any event
    /// is logged.
    /// </summary>
    private Queue<FbEvent>? eventsQueue;
    /// <summary>
    /// Events pushed out of the full queue since the last report; OnInitComplete logs the number
    /// and resets it.
    /// </summary>
    private int droppedEvents;

    public event Action? SdkInitialized;

    public event Action? ViewWillShow;

    public event Action? ViewClosed;

    public bool IsSdkInitialized => FB.IsInitialized;

    public bool IsLoggedIn => FB.IsLoggedIn;

    /// <summary>
    /// Looked up on each use and may be null; the status helpers then report Unknown.
    /// </summary>
    private static IConsentService? ConsentService => Core.GetService<IConsentService>();

    /// <summary>
    /// Returns at once when the SDK is running or a start is pending. FB.Init answers through
    /// OnInitComplete, so returning from here does not mean the SDK is ready.
    /// </summary>
    public void InitializeSdk()
    {
        if (FB.IsInitialized || initStarted)
            return;
        initStarted = true;
        try
        {
            // The SDK's own logging is switched on only when this logger would display Info
            // messages.
            FB.Init(config.appId ?? "", config.clientToken, config.cookie, Log.CanDisplayLog(Severity.Info), config.status, config.xfbml, true, null, "en_US", OnHideUnity, OnInitComplete);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException)
        {
            // The start flag stays set after these two exception types, so later calls return
            // without another attempt.
            Log.ErrorFormat("{0} :: {1} :: FB.Init failed: {2}", nameof(FacebookService), nameof(InitializeSdk), e.Message);
        }
        catch (Exception e)
        {
            Log.ErrorFormat("{0} :: {1} :: Unexpected FB.Init error: {2}", nameof(FacebookService), nameof(InitializeSdk), e.Message);
            // Any other failure clears the flag, so a later call or consent change can try again.
            initStarted = false;
        }
    }

    public void FacebookLogin(IEnumerable<string> permissions, Action<ILoginResult>? callback) => FacebookLogin(permissions, true, callback);

    /// <summary>
    /// When the SDK is not ready the request is dropped and the callback is not called, so a caller
    /// must not wait for it without checking IsSdkInitialized.
    /// </summary>
    public void FacebookLogin(IEnumerable<string> permissions, bool readPermission, Action<ILoginResult>? callback)
    {
        if (!IsReady())
            return;
        // The SDK's answer is copied into a LoginResult before the caller sees it; a null callback
        // is passed on as null.
        Platform.Vendors.Social.FacebookDelegate<Platform.Vendors.Social.ILoginResult>? answer = callback is null ? null : result => callback(new LoginResult(result));
        if (readPermission)
            FB.LogInWithReadPermissions(permissions, answer);
        else
            FB.LogInWithPublishPermissions(permissions, answer);
    }

    public void FacebookLogout()
    {
        if (IsReady())
            FB.LogOut();
    }

    public void LogEvent(string logEventName) => LogAppEvent(logEventName, null, null);

    /// <summary>
    /// The parameters are copied because the event may wait in the queue; changes the caller makes
    /// to its dictionary afterwards do not reach the event.
    /// </summary>
    public void LogEvent(string logEventName, float? valueToSum, IReadOnlyDictionary<string, object>? parameters) =>
        LogAppEvent(logEventName, valueToSum, parameters is null ? null : new Dictionary<string, object>(parameters, StringComparer.Ordinal));

    public void LogPurchase(float purchaseValue, string currency) => LogPurchase(purchaseValue, currency, null);

    /// <summary>
    /// Purchases are not queued as app events are: before the SDK is ready they are dropped with a
    /// warning.
    /// </summary>
    public void LogPurchase(float purchaseValue, string currency, IReadOnlyDictionary<string, object>? parameters)
    {
        if (IsReady())
            FB.LogPurchase(purchaseValue, currency, parameters is null ? null : new Dictionary<string, object>(parameters, StringComparer.Ordinal));
    }

    public void LogLevelEvent(int level) =>
        LogAppEvent("fb_mobile_level_achieved", null, new Dictionary<string, object>(StringComparer.Ordinal) { ["fb_level"] = level });

    /// <summary>
    /// Success is sent as a number, 1 for true and 0 for false.
    /// </summary>
    public void LogCompletedTutorial(string contentId, bool success) =>
        LogAppEvent("fb_mobile_tutorial_completion", null, new Dictionary<string, object>(StringComparer.Ordinal)
        {
            ["fb_content_id"] = contentId,
            ["fb_success"] = success ? 1 : 0,
        });

    public void LogSpentCreditsEvent(string contentId, string contentType, float totalValue) =>
        LogAppEvent("fb_mobile_spent_credits", totalValue, new Dictionary<string, object>(StringComparer.Ordinal)
        {
            ["fb_content_id"] = contentId,
            ["fb_content_type"] = contentType,
        });

    public void GraphApiCall(string query, HttpMethod httpMethod, Action<IGraphApiResult>? callback) =>
        GraphApiCall(query, httpMethod, new Dictionary<string, string>(StringComparer.Ordinal), callback);

    public void GraphApiCall(string query, HttpMethod httpMethod, WebForm form, Action<IGraphApiResult>? callback)
    {
        // Checked before readiness, so a null form throws even while the SDK is not ready.
        ArgumentNullException.ThrowIfNull(form);
        // The method is cast by number, so both HttpMethod enums must keep matching values.
        // ToDictionary throws if two form fields share a name.
        if (IsReady())
            FB.API(query, (SdkHttpMethod)httpMethod, GraphAnswer(callback), form.Fields.ToDictionary(f => f.Key, f => f.Value, StringComparer.Ordinal));
    }

    public void GraphApiCall(string query, HttpMethod httpMethod, IReadOnlyDictionary<string, string> formData, Action<IGraphApiResult>? callback)
    {
        if (IsReady())
            FB.API(query, (SdkHttpMethod)httpMethod, GraphAnswer(callback), new Dictionary<string, string>(formData, StringComparer.Ordinal));
    }

    public void ShareLink(Uri link, Action<IShareResult>? callback)
    {
        if (IsReady())
            FB.ShareLink(link, "", "", null, callback is null ? null : result => callback(new ShareResult(result)));
    }

    public void Invite(string message, Action<IInviteResult>? callback)
    {
        if (IsReady())
            FB.AppRequest(message, null, null, null, null, "", "", callback is null ? null : result => callback(new InviteResult(result)));
    }

    protected override void Initialize()
    {
        // Read before subscribing, because OnConsentChanged depends on the configuration.
        config = Core.Config?.GetConfigNode<FacebookConfigNode>() ?? new FacebookConfigNode();
        if (ConsentService is { } consent)
        {
            consent.AskForConsentFailed += OnConsentFailed;
            consent.ConsentChanged += OnConsentChanged;
        }

        // Covers a consent answer that was known before this service started; an answer that comes
        // later arrives through OnConsentChanged.
        if (!FB.IsInitialized && config.initializeAutomatically && HasAdvertisingIdConsents())
            InitializeSdk();
    }

    protected override void Deinitialize()
    {
        if (ConsentService is { } consent)
        {
            consent.AskForConsentFailed -= OnConsentFailed;
            consent.ConsentChanged -= OnConsentChanged;
        }
    }

    private static Platform.Vendors.Social.FacebookDelegate<Platform.Vendors.Social.IGraphResult>? GraphAnswer(Action<IGraphApiResult>? callback) =>
        callback is null ? null : result => callback(new GraphApiResult(result));

    /// <summary>
    /// Takes the status of the first advertising-identifier consent. No service or an empty list
    /// both give Unknown, which holds back the automatic start.
    /// </summary>
    private static ConsentStatus AdvertisingIdStatus() =>
        ConsentService?.GetConsents(ConsentType.AdvertisingIdentifier).Select(c => c.Status).FirstOrDefault(ConsentStatus.Unknown) ?? ConsentStatus.Unknown;

    /// <summary>
    /// Asks whether there is an answer, not whether it is yes: Granted and Denied both return true,
    /// and Unavailable does too after a warning. Only Unknown returns false.
    /// </summary>
    private static bool HasAdvertisingIdConsents()
    {
        var status = AdvertisingIdStatus();
        if (status == ConsentStatus.Unavailable)
        {
            Log.WarningFormat(
                "{0} :: {1} :: Advertising ID Consent Status Unavailable. Check Consent Service configuration, Facebook required Advertising Id consent for proper working.",
                nameof(FacebookService), nameof(HasAdvertisingIdConsents));
        }

        return status != ConsentStatus.Unknown;
    }

    /// <summary>
    /// Only Granted lifts the restriction. Unknown, for example, sets the options to "LDU" and
    /// turns automatic event logging off, just as Denied does.
    /// </summary>
    private static void SetLegalConsent(ConsentStatus status)
    {
        Log.InfoFormat("{0} :: {1} :: {2}", nameof(FacebookService), nameof(SetLegalConsent), status);
        var granted = status == ConsentStatus.Granted;
        // Anything short of a grant restricts the processing again, so an earlier grant does not stay in force.
        FB.Mobile.SetDataProcessingOptions(granted ? [] : [RestrictedDataProcessingOption]);
        FB.Mobile.SetAutoLogAppEventsEnabled(granted);
    }

    /// <summary>
    /// Statuses other than Granted and Denied leave the SDK's tracking setting as it is.
    /// </summary>
    private static void SetAdvertisingIdConsent(ConsentStatus status)
    {
        Log.InfoFormat("{0} :: {1} :: {2}", nameof(FacebookService), nameof(SetAdvertisingIdConsent), status);
        if (status == ConsentStatus.Granted)
            FB.Mobile.SetAdvertiserTrackingEnabled(true);
        else if (status == ConsentStatus.Denied)
            FB.Mobile.SetAdvertiserTrackingEnabled(false);
    }

    private static void OnConsentFailed(string error) => Log.InfoFormat("{0} :: {1} :: {2}", nameof(FacebookService), "ConsentFailed", error);

    private static ConsentStatus LegalStatus() => ConsentService?.GetConsentStatus(UsercentricsServiceId) ?? ConsentStatus.Unknown;

    /// <summary>
    /// Guards each call that needs a running SDK. The compiler fills in the calling method's name,
    /// so the warning shows which operation was refused.
    /// </summary>
    private bool IsReady([CallerMemberName] string operation = "")
    {
        if (FB.IsInitialized)
            return true;
        Log.WarningFormat("{0} :: {1} :: {2}", nameof(FacebookService), operation, FacebookNotInitializedMessage);
        return false;
    }

    /// <summary>
    /// Sends the event at once or holds it for OnInitComplete. The public method's name is captured
    /// here and passed on, otherwise the warning would name LogAppEvent itself.
    /// </summary>
    private void LogAppEvent(string eventName, float? valueToSum, Dictionary<string, object>? parameters, [CallerMemberName] string operation = "")
    {
        if (IsReady(operation))
        {
            FB.LogAppEvent(eventName, valueToSum, parameters);
            return;
        }

        eventsQueue ??= new Queue<FbEvent>();
        // Makes room by removing the oldest event. With 103 events logged before the SDK is ready,
        // the first 3 are dropped, droppedEvents is 3, and events 4 to 103 are kept.
        if (eventsQueue.Count == MaxQueuedEvents)
        {
            eventsQueue.Dequeue();
            droppedEvents++;
        }

        eventsQueue.Enqueue(new FbEvent(eventName, parameters, valueToSum));
    }

    private void OnInitComplete()
    {
        Log.InfoFormat("{0} :: {1}", nameof(FacebookService), nameof(OnInitComplete));
        initStarted = false;
        // Both consents are applied before the app is activated and held events are sent, so that
        // nothing goes out under the SDK's default switches.
        SetLegalConsent(LegalStatus());
        SetAdvertisingIdConsent(AdvertisingIdStatus());
        FB.ActivateApp();
        if (droppedEvents > 0)
        {
            Log.WarningFormat("{0} :: {1} :: {2} app events logged before the SDK was ready were dropped; the latest {3} are sent.",
                [nameof(FacebookService), nameof(OnInitComplete), droppedEvents, MaxQueuedEvents]);
            droppedEvents = 0;
        }

        // Sends in the order of logging. The queue is drained before SdkInitialized is raised, so
        // events logged by its handlers follow the held ones.
        while (eventsQueue is { Count: > 0 })
        {
            var pending = eventsQueue.Dequeue();
            FB.LogAppEvent(pending.EventName, pending.EventValue, pending.Parameters);
        }

        SdkInitialized?.Invoke();
    }

    private void OnHideUnity(bool isGameShown)
    {
        Log.InfoFormat("{0} :: {1} :: {2}", nameof(FacebookService), nameof(OnHideUnity), isGameShown);
        if (isGameShown)
            ViewWillShow?.Invoke();
        else
            ViewClosed?.Invoke();
    }

    /// <summary>
    /// Before the SDK runs, a change can only trigger the start; a legal change needs no action
    /// then, because OnInitComplete reads the current status.
    /// </summary>
    private void OnConsentChanged(ConsentType consentType)
    {
        if (FB.IsInitialized)
        {
            // Applies a later grant or withdrawal to the running SDK.
            if (consentType == ConsentType.Legal)
                SetLegalConsent(LegalStatus());
            return;
        }

        // The status is checked again because a change notice alone does not prove that an answer
        // exists.
        if (consentType == ConsentType.AdvertisingIdentifier && config.initializeAutomatically && HasAdvertisingIdConsents())
            InitializeSdk();
    }
}
