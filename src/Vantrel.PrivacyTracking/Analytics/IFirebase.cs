using Vantrel.Privacy;

namespace Vantrel.Firebase;

/// <summary>The platform side of analytics: one implementation per platform, created by <see cref="FirebaseWrapper"/>.</summary>
public interface IFirebase : IConsentConsumer
{
    void LogEvent(string eventName);

    void LogEvent(string eventName, IReadOnlyDictionary<string, object?> parameters);

    void LogEventOnce(string eventName);

    void SetConsent(bool hasConsent);

    void SetUserId(string? userID);

    void SetUserPropertyString(string name, string? propertyString);

    void SetSessionTimeoutDuration(long seconds);

    string? AppInstanceId { get; set; }

    bool IsInitialized { get; }

    void Initialize();

    void Deinitialize();
}
