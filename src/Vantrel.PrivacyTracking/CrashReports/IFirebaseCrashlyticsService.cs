namespace Vantrel.Firebase;

/// <summary>Crash reporting: custom keys, log messages, the user id and handled errors.</summary>
[ServiceIdentifyingType]
public interface IFirebaseCrashlyticsService : ICoreService
{
    void SetCustomKey(string key, string value);

    void SetCustomKey(string key, int value);

    void SetCustomKey(string key, float value);

    void SetCustomKey(string key, bool value);

    void LogMessage(string message);

    void SetUserId(string identifier);

    void LogException(Exception ex);

    void LogException(string exceptionMessage);

    void SetCrashlyticsCollectionEnabled(bool enabled);
}
