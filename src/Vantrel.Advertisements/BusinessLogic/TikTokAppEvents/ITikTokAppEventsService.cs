namespace Vantrel.TikTokAppEvents;

/// <summary>The TikTok app-events service. Declared so that the business logic can look it up; this build has no implementation.</summary>
[ServiceIdentifyingType]
public interface ITikTokAppEventsService : ICoreService
{
    bool SdkInitialized { get; }

    void TrackCustomEvent(string eventName);

    void TrackCustomEvent(string eventName, string eventId);

    void TrackCustomEvent(string eventName, string eventId, IReadOnlyDictionary<string, string> parameters);

    void TrackStandardEvent(TikTokStandardEventName eventName);

    void TrackStandardEvent(TikTokStandardEventName eventName, string eventId);
}
