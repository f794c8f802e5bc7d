/*
 * Gives the SDK one analytics service in front of the platform implementation, which
 * FirebaseWrapper creates on first use and then returns for the rest of the engine run. Calls,
 * properties and event subscriptions go straight through, so the state lives in the
 * implementation. The one thing added on the way is the length limit on user-property values.
 */
namespace Vantrel.Firebase;

/// <summary>The analytics service: forwards every operation to the run's platform implementation.</summary>
[RequiredServices(typeof(Privacy.IConsentService))]
[ServiceInitializationConfiguration(FailCoreInitializationOnServiceInitializationFail = true)]
public class FirebaseService : CoreService, IFirebaseService
{
    /// <summary>Characters (UTF-16 units) a user-property value may have.</summary>
    public const int UserPropertyValueMaxLength = 36;

    public event Action<bool> HasConsentChanged
    {
        // Handlers are attached to the implementation itself; this class keeps no list of its own.
        add => Firebase.HasConsentChanged += value;
        remove => Firebase.HasConsentChanged -= value;
    }

    public bool HasConsent => Firebase.HasConsent;

    public string? AppInstanceId
    {
        get => Firebase.AppInstanceId;
        set => Firebase.AppInstanceId = value;
    }

    /// <summary>
    /// Looked up at each access rather than kept in a field, so a new engine run reaches its own
    /// instance.
    /// </summary>
    protected static IFirebase Firebase => FirebaseWrapper.Firebase;

    public void LogEvent(string eventName) => Firebase.LogEvent(eventName);

    public void LogEvent(string eventName, IReadOnlyDictionary<string, object?> parameters) => Firebase.LogEvent(eventName, parameters);

    public void LogEventOnce(string eventName) => Firebase.LogEventOnce(eventName);

    public void SetConsent(bool hasConsent) => Firebase.SetConsent(hasConsent);

    public void SetUserId(string? userID) => Firebase.SetUserId(userID);

    public void SetUserPropertyString(string name, string? propertyString) =>
        Firebase.SetUserPropertyString(name, TruncateIfNecessary(name, propertyString));

    public void SetSessionTimeoutDuration(long seconds) => Firebase.SetSessionTimeoutDuration(seconds);

    protected override void Initialize() => Firebase.Initialize();

    protected override void Deinitialize() => Firebase.Deinitialize();

    /// <summary>
    /// Returns null and values of up to 36 characters unchanged and cuts longer ones to their first
    /// 36: a value of 40 loses its last 4. The name serves only the log lines.
    /// </summary>
    private static string? TruncateIfNecessary(string name, string? propertyString)
    {
        if (propertyString is null)
        {
            Log.WarningFormat("User-property '{0}' received a null value – passing null (clears property).", name);
            return null;
        }

        if (propertyString.Length <= UserPropertyValueMaxLength)
            return propertyString;
        var truncated = propertyString[..UserPropertyValueMaxLength];
        Log.InfoFormat("Length of the value for '{0}' User Property exceeded {1} characters and will be truncated before sending to Firebase. Original value: '{2}', Truncated value: '{3}'.",
            [name, UserPropertyValueMaxLength, propertyString, truncated]);
        return truncated;
    }
}
