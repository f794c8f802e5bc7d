/*
 * Passes crash-report calls to a static Java class and switches collection according to a stored
 * consent. Initialize binds the Java class, looks up the consent service and tries to apply the
 * current decision; if there is none yet, it waits for ConsentChanged. The public methods go
 * through CallStatic and depend on the class being bound.
 */
using Engine.Android;
using Vantrel.Privacy;

namespace Vantrel.Firebase.Android;

/// <summary>Crash reports of the app's Android part; collection follows the legal consent of the analytics template, in both directions.</summary>
[RequiredServices(typeof(IFirebaseService))]
[ServiceInitializationConfiguration(FailCoreInitializationOnServiceInitializationFail = true)]
public class AndroidFirebaseCrashlyticsService : CoreService, IFirebaseCrashlyticsService
{
    /// <summary>
    /// Looked up as a key in the consent service, which compares case-sensitively. An id that
    /// matches no stored consent reads as Unknown and leaves collection untouched.
    /// </summary>
    public const string UsercentricsID = "26sOwftuU84L-S";
    public const string FirebaseCrashlyticsJavaClass = "com.kestrom.sdk.firebase.FCrashlytics";

    private AndroidJavaClass? javaClass;
    private IConsentService? consentService;

    public virtual void SetCustomKey(string key, string value) => CallStatic("setCustomKey", key, value);

    public virtual void SetCustomKey(string key, int value) => CallStatic("setCustomKey", key, value);

    public virtual void SetCustomKey(string key, float value) => CallStatic("setCustomKey", key, value);

    public virtual void SetCustomKey(string key, bool value) => CallStatic("setCustomKey", key, value);

    public virtual void LogMessage(string message) => CallStatic("logMessage", message);

    public virtual void SetUserId(string identifier) => CallStatic("setUserId", identifier);

    /// <summary>
    /// Writes only to the local log; the string overload is the one that reaches the Java class.
    /// </summary>
    public virtual void LogException(Exception ex) =>
        Log.InfoFormat("{0} {1} Exception '{2}' not sent. Method obsolete", nameof(AndroidFirebaseCrashlyticsService), nameof(LogException), ex);

    public virtual void LogException(string exceptionMessage) => CallStatic("reportException", exceptionMessage);

    public virtual void SetCrashlyticsCollectionEnabled(bool enabled) => CallStatic("setCrashlyticsCollectionEnabled", enabled);

    protected override void Initialize()
    {
        // Has to come before ApplyConsent: with no bound class, CallStatic would silently drop the
        // collection switch.
        javaClass = new AndroidJavaClass(FirebaseCrashlyticsJavaClass);
        consentService = Core.GetService<IConsentService>();
        if (consentService is not null && !ApplyConsent(consentService))
        {
            // A re-initialisation while consent is still open must not listen twice.
            consentService.ConsentChanged -= OnConsentChanged;
            consentService.ConsentChanged += OnConsentChanged;
        }
    }

    protected override void Deinitialize()
    {
        // Unsubscribes while the reference is still held; otherwise the consent service would keep
        // this object alive and go on calling it.
        if (consentService is not null)
            consentService.ConsentChanged -= OnConsentChanged;
        consentService = null;
        javaClass?.Dispose();
        javaClass = null;
    }

    private void OnConsentChanged(ConsentType consentType)
    {
        // A change of the advertising identifier alone gives 2 & 1 = 0 and is ignored.
        // ConsentChanged follows storage of the whole batch, so the status read next is the new
        // one.
        if ((consentType & ConsentType.Legal) != 0 && consentService is not null)
            ApplyConsent(consentService);
    }

    /// <summary>Switches collection when the consent is decided; false while it is not.</summary>
    private bool ApplyConsent(IConsentService consentService)
    {
        switch (consentService.GetConsentStatus(UsercentricsID))
        {
            case ConsentStatus.Granted:
                SetCrashlyticsCollectionEnabled(true);
                return true;
            case ConsentStatus.Denied:
                SetCrashlyticsCollectionEnabled(false);
                return true;
            // Unknown and Unavailable are not decisions, so the collection setting stays as it
            // was.
            default:
                return false;
        }
    }

    // Outside Initialize and Deinitialize the Android class is not bound: the call goes nowhere.
    private void CallStatic(string method, params object?[] args) => javaClass?.CallStatic(method, args);
}
