using Vantrel.Attribution;
using Vantrel.Firebase;
using Vantrel.Privacy;

namespace Vantrel.Advertisements.Tests.Support;

// Plain classes: the tests hand them in behind their contracts through Stand, so the SDK's service scan never finds them.

/// <summary>A consent service whose answers the test sets, raising its events when told to.</summary>
public sealed class FakeConsentService
{
    public event Action<ConsentType>? ConsentChanged;

    /// <summary>
    /// The empty accessors satisfy the contract but drop the handler, so subscribing here has no
    /// effect and Subscribers does not count it.
    /// </summary>
    public event Action<ConsentType, string?, ConsentStatus>? ConsentStatusChanged
    {
        add { }
        remove { }
    }

    public event Action<string>? AskForConsentFailed;

    public ConsentStatus AdvertisingId { get; set; }

    public ConsentStatus Legal { get; set; }

    public bool LegalAsked { get; set; }

    public bool IsInitialized => true;

    /// <summary>
    /// Adds up the handlers of the two events that keep them; a delegate without handlers is null
    /// and counts as 0. One handler on each gives 2, and a return to 0 shows that the subscriber
    /// let go of both.
    /// </summary>
    public int Subscribers => (ConsentChanged?.GetInvocationList().Length ?? 0) + (AskForConsentFailed?.GetInvocationList().Length ?? 0);

    /// <summary>
    /// Only the advertising identifier has a consent entry, built anew from the current
    /// AdvertisingId; other types give an empty collection, not null.
    /// </summary>
    public IReadOnlyCollection<Consent> GetConsents(ConsentType consentType) =>
        consentType == ConsentType.AdvertisingIdentifier ? [new Consent(consentType, AdvertisingId)] : [];

    /// <summary>
    /// The same Legal status answers for whatever service id is asked.
    /// </summary>
    public ConsentStatus GetConsentStatus(string serviceId) => Legal;

    public bool DidAskForConsent(ConsentType consentType) => consentType == ConsentType.Legal && LegalAsked;

    /// <summary>
    /// Raises the event but changes no answer. Set AdvertisingId or Legal first, or a handler that
    /// reads the status back sees the old value.
    /// </summary>
    public void Change(ConsentType type) => ConsentChanged?.Invoke(type);

    public void FailAsk() => AskForConsentFailed?.Invoke("the layer could not be shown");

    /// <summary>
    /// Throws at the call itself instead of returning a failed task, so a test that reaches it
    /// unexpectedly fails even if nothing awaits the result.
    /// </summary>
    public Task<ConsentViewResult> AskForConsentAsync(ConsentType consentType) => throw new NotSupportedException();

    public Task<ConsentViewResult> OpenConsentManagementAsync() => throw new NotSupportedException();

    public void Initialize()
    {
    }

    public void Deinitialize()
    {
    }
}

/// <summary>An attribution service that starts when the test says so.</summary>
public sealed class FakeAttributionService
{
    /// <summary>
    /// Backs AttributionProviderStarted, whose accessors are written out, so that Start can invoke
    /// the handlers.
    /// </summary>
    private Action? started;

    public event Action<IReadOnlyDictionary<string, object?>>? ConversionDataReceived { add { } remove { } }

    public event Action<string>? ConversionDataFailed { add { } remove { } }

    public event Action<IReadOnlyDictionary<string, object?>>? DeepLinkDataReceived { add { } remove { } }

    public event Action<string>? DeepLinkDataFailed { add { } remove { } }

    public event Action AttributionProviderStarted
    {
        add => started += value;
        remove => started -= value;
    }

    public bool IsAttributionProviderStarted { get; private set; }

    public string UniqueDeviceId { get; set; } = "device-7";

    public ConversionStatus ConversionDataStatus => default;

    public IReadOnlyDictionary<string, object?>? ConversionData => null;

    public DeepLinkStatus DeepLinkDataStatus => default;

    public IReadOnlyDictionary<string, object?>? DeepLinkData => null;

    public bool IsInitialized => true;

    public void Start()
    {
        // The flag is set before the handlers run, so one that checks IsAttributionProviderStarted
        // already sees true. A handler added after Start is not called for it, and a second Start
        // raises the event again.
        IsAttributionProviderStarted = true;
        started?.Invoke();
    }

    public void StartAttributionProvider() => Start();

    public void SetCustomUserId(string customUserId)
    {
    }

    public void SendEvent(string eventName)
    {
    }

    public void SendEvent(string eventName, IReadOnlyDictionary<string, string>? parameters)
    {
    }

    public void TrackPurchase(double revenue, string currency, string contentId)
    {
    }

    public void TrackCustomPurchase(double revenue, string currency, string contentId, string purchaseSource)
    {
    }

    public void LogAdRevenue(string monetizationNetwork, AdRevenueMediation mediation, double revenue, string revenueCurrency, IReadOnlyDictionary<string, string>? revenueParameters)
    {
    }

    public void SetAdditionalData(IReadOnlyDictionary<string, string>? additionalData)
    {
    }

    public void Initialize()
    {
    }

    public void Deinitialize()
    {
    }
}

/// <summary>Records analytics events as "name" or "name value".</summary>
public sealed class FakeAnalytics
{
    public List<string> Events { get; } = [];

    public string? AppInstanceId { get; set; }

    public bool IsInitialized => true;

    public void LogEvent(string eventName) => Events.Add(eventName);

    /// <summary>
    /// Parameters a=1.5 and b=null under the name "x" give "x a=1.5,b=". The invariant culture
    /// keeps the decimal point the same on every machine, and the order is that of the dictionary.
    /// An empty dictionary leaves "x " with a trailing space.
    /// </summary>
    public void LogEvent(string eventName, IReadOnlyDictionary<string, object?> parameters) =>
        Events.Add(eventName + " " + string.Join(",", parameters.Select(p => $"{p.Key}={Convert.ToString(p.Value, System.Globalization.CultureInfo.InvariantCulture)}")));

    /// <summary>
    /// Does not filter repeats: two calls with one name record two entries, so a test can see how
    /// often the caller asked.
    /// </summary>
    public void LogEventOnce(string eventName) => Events.Add(eventName);

    public void SetConsent(bool hasConsent)
    {
    }

    public void SetUserId(string? userID)
    {
    }

    public void SetUserPropertyString(string name, string? propertyString)
    {
    }

    public bool HasConsent => true;

    public event Action<bool>? HasConsentChanged
    {
        add { }
        remove { }
    }

    public void Initialize()
    {
    }

    public void Deinitialize()
    {
    }
}

/// <summary>A remote configuration that answers every fetch at once with the values the test set.</summary>
public sealed class FakeRemoteConfig(Dictionary<string, string> values)
{
    public event Action? FirebaseRemoteConfigInitializedSuccessful { add { } remove { } }

    public event Action<IDictionary<string, string>>? RemoteConfigLoadingSucceeded { add { } remove { } }

    public event Action? RemoteConfigLoadingFailed { add { } remove { } }

    public event Action<IReadOnlyDictionary<string, string>, IReadOnlyList<string>>? RemoteConfigUpdated { add { } remove { } }

    public bool IsRemoteConfigInitialized => true;

    public bool IsRemoteConfigLoaded => true;

    public bool IsFetching => false;

    /// <summary>
    /// Hands out the test's own dictionary, so values changed after construction show up in later
    /// reads and fetches.
    /// </summary>
    public IDictionary<string, string> RemoteConfig => values;

    public bool IsInitialized => true;

    public void FetchRemoteConfig()
    {
    }

    /// <summary>
    /// The callback runs before this method returns, so the caller must be ready for its answer at
    /// once. failCallback is not invoked, and the overload without callbacks does nothing.
    /// </summary>
    public void FetchRemoteConfig(Action<IReadOnlyDictionary<string, string>>? successCallback, Action? failCallback) => successCallback?.Invoke(values);

    /// <summary>
    /// The task is already completed, so awaiting it continues without giving up the thread.
    /// </summary>
    public Task<IReadOnlyDictionary<string, string>?> FetchRemoteConfigAsync() => Task.FromResult<IReadOnlyDictionary<string, string>?>(values);

    public string GetCoreDiffKey() => "CORE_CONFIG_DIFF";

    public void Initialize()
    {
    }

    public void Deinitialize()
    {
    }
}
