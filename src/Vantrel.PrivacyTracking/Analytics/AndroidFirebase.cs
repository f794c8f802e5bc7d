/*
 * Forwards analytics calls to a static Java class and keeps that class informed of the player's
 * consent. Initialize binds the class, registers the listener for the app-instance id and then
 * reads consent, at once if the core is ready or else when its initialization succeeds.
 * CheckConsent also subscribes to the consent service, so that each later legal change runs both
 * consent checks again. Outgoing static calls pass through the private CallStatic, which does
 * nothing while no class is bound, so Initialize has to come first for a call to have any effect.
 */
using Engine.Android;
using Engine.Storage;
using Vantrel.Privacy;

namespace Vantrel.Firebase.Android;

/// <summary>
/// Analytics of the app's Android part: the consent of the analytics template is passed on, and the template of
/// ad personalisation sets the "allow_personalized_ads" user property, whenever legal consent changes.
/// </summary>
public class AndroidFirebase : IFirebase
{
    public const string UsercentricsID = "26sOwftuU84L-S";
    public const string GoogleAnalyticsUsercentricsID = "GqhZxB-iiydzEk";
    public const string FirebaseAnalyticsJavaClass = "com.kestrom.sdk.firebase.core.Analytics";
    public const string PersonalizedAdsProperty = "allow_personalized_ads";

    private AndroidJavaClass? javaClass;
    private IConsentService? consentService;

    public event Action<bool>? HasConsentChanged;

    public bool HasConsent { get; private set; }

    public bool IsInitialized { get; private set; }

    /// <summary>
    /// Null until set from outside: the listener registered in Initialize stores the id through
    /// IFirebaseService on the main thread.
    /// </summary>
    public string? AppInstanceId { get; set; }

    /// <summary>
    /// Reads as Unknown while no consent service is held, which ManageConsent takes as no decision
    /// yet.
    /// </summary>
    private ConsentStatus ConsentStatus => consentService?.GetConsentStatus(UsercentricsID) ?? ConsentStatus.Unknown;

    public void Initialize()
    {
        if (IsInitialized)
            return;
        javaClass = new AndroidJavaClass(FirebaseAnalyticsJavaClass);
        using (var instance = javaClass.CallStatic<AndroidJavaObject>("getInstance"))
        {
            // The listener is set before the id is requested, so the answer has somewhere to
            // arrive.
            instance.Call("setUnityProxyListener", new AndroidFirebaseNativeProxy());
            instance.Call("getAppInstanceId");
        }

        // Consent is read only once the core is initialized; before that, the checks are put off
        // to the success event.
        if (Core.IsInitialized)
        {
            CheckConsent();
            CheckGoogleAnalyticsConsent();
        }
        else
        {
            Core.InitializationSucceeded += OnCoreInitialized;
        }

        IsInitialized = true;
    }

    public void Deinitialize()
    {
        IsInitialized = false;
        javaClass?.Dispose();
        javaClass = null;
    }

    public void SetConsent(bool hasConsent)
    {
        // The event is raised only on a change, while the Java side is told every time. HasConsent
        // starts as false, so a first denial raises no event but is still sent.
        if (hasConsent != HasConsent)
        {
            HasConsent = hasConsent;
            HasConsentChanged?.Invoke(hasConsent);
        }

        CallStatic("setConsent", hasConsent);
    }

    public void LogEvent(string eventName)
    {
        CheckConsentForLogEvent();
        CallStatic("logEvent", eventName);
    }

    public void LogEvent(string eventName, IReadOnlyDictionary<string, object?> parameters)
    {
        CheckConsentForLogEvent();
        // The Java bundle is needed only for the call below and is disposed when the method ends,
        // even if that call throws.
        using var bundle = CreateAndroidBundleFromDictionary(parameters);
        CallStatic("logEvent", eventName, bundle);
    }

    public void LogEventOnce(string eventName)
    {
        // The stored key is built from the event name: "level_up" gives "event_level_up_tracked".
        // Renaming an event therefore lets it be sent once more.
        var key = "event_" + eventName + "_tracked";
        if (Prefs.GetInt(key) != 0)
            return;
        Prefs.SetInt(key, 1);
        // Durable before the event leaves: a crash right after sending must not send it again at the next start.
        Prefs.Save();
        CheckConsentForLogEvent();
        CallStatic("logEvent", eventName);
    }

    public void SetUserId(string? userID) => CallStatic("setUserId", userID);

    public void SetUserPropertyString(string name, string? propertyString) => CallStatic("setUserProperty", name, propertyString);

    /// <summary>
    /// Takes seconds and passes milliseconds on: 1800 becomes 1800000.
    /// </summary>
    public void SetSessionTimeoutDuration(long seconds) => CallStatic("setSessionTimeoutDuration", seconds * 1000);

    private void OnCoreInitialized()
    {
        // Unsubscribes first, so a later success event does not run the deferred checks again.
        Core.InitializationSucceeded -= OnCoreInitialized;
        CheckConsent();
        CheckGoogleAnalyticsConsent();
    }

    private void CheckConsent()
    {
        consentService = Core.GetService<IConsentService>();
        ManageConsent();
        if (consentService is null)
            return;
        // Removing before adding keeps a single subscription if this runs again with the same
        // service; removing a handler that is not there does nothing.
        consentService.ConsentChanged -= OnConsentChanged;
        consentService.ConsentChanged += OnConsentChanged;
    }

    private void ManageConsent()
    {
        var status = ConsentStatus;
        // Unknown leaves the last consent as it was. Any other status but Granted counts as a
        // refusal, Unavailable included.
        if (status != ConsentStatus.Unknown)
            SetConsent(status == ConsentStatus.Granted);
    }

    private void OnConsentChanged(ConsentType consentType)
    {
        // The type is a set of flags, so a change that covers several types passes as soon as it
        // shares one bit with Legal.
        if ((consentType & ConsentType.Legal) == 0)
            return;
        ManageConsent();
        CheckGoogleAnalyticsConsent();
    }

    private void CheckGoogleAnalyticsConsent()
    {
        var status = consentService?.GetConsentStatus(GoogleAnalyticsUsercentricsID) ?? ConsentStatus.Unknown;
        // Only Granted and Denied write the user property; Unknown and Unavailable leave its
        // earlier value in place. A status added to the enum later would throw here until it gets
        // its own case.
        switch (status)
        {
            case ConsentStatus.Unknown:
                break;
            case ConsentStatus.Granted:
                CallStatic("setUserProperty", PersonalizedAdsProperty, "true");
                Log.Info("Google Analytics for Firebase consent status granted.");
                break;
            case ConsentStatus.Denied:
                CallStatic("setUserProperty", PersonalizedAdsProperty, "false");
                Log.Info("Google Analytics for Firebase consent status denied.");
                break;
            case ConsentStatus.Unavailable:
                Log.Warning("Google Analytics for Firebase consent status is unavailable.");
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(status), status, null);
        }
    }

    private void CheckConsentForLogEvent()
    {
        // Events can be logged before CheckConsent has run, so the service is looked up here when
        // none is held yet.
        consentService ??= Core.GetService<IConsentService>();
        var status = ConsentStatus;
        if (status != ConsentStatus.Granted)
            Log.WarningFormat("Firebase Consent Status is '{0}'. Won't log Firebase events.", status);
    }

    /// <summary>
    /// Picks the Bundle method by the value's runtime type, so an int 5 is stored with putInt and a
    /// long 5 with putLong. A value of a type not listed, such as a decimal, adds no entry. The
    /// caller owns the returned bundle and must dispose it.
    /// </summary>
    private static AndroidJavaObject CreateAndroidBundleFromDictionary(IReadOnlyDictionary<string, object?> dict)
    {
        var bundle = new AndroidJavaObject("android.os.Bundle");
        foreach (var (key, value) in dict)
        {
            switch (value)
            {
                case null:
                    bundle.Call("putString", key, null);
                    break;
                case bool flag:
                    bundle.Call("putBoolean", key, flag);
                    break;
                case int number:
                    bundle.Call("putInt", key, number);
                    break;
                case long number:
                    bundle.Call("putLong", key, number);
                    break;
                case float number:
                    bundle.Call("putFloat", key, number);
                    break;
                case double number:
                    bundle.Call("putDouble", key, number);
                    break;
                case string text:
                    bundle.Call("putString", key, text);
                    break;
            }
        }

        return bundle;
    }

    // Between Deinitialize and the next Initialize the Android class is not bound: the call goes nowhere.
    private void CallStatic(string method, params object?[] args) => javaClass?.CallStatic(method, args);
}
