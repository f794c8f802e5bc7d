using Vantrel.Privacy;

namespace Vantrel.Firebase;

/// <summary>The SDK's one road to analytics.</summary>
[ServiceIdentifyingType]
public interface IFirebaseService : ICoreService, IConsentConsumer
{
    void LogEvent(string eventName);

    void LogEvent(string eventName, IReadOnlyDictionary<string, object?> parameters);

    /// <summary>Logs the event at most once per installation.</summary>
    void LogEventOnce(string eventName);

    void SetConsent(bool hasConsent);

    void SetUserId(string? userID);

    void SetUserPropertyString(string name, string? propertyString);

    string? AppInstanceId { get; set; }
}
