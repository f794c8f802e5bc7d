namespace Vantrel.Firebase;

/// <summary>Push messaging. No implementation ships; services that use it carry on without one.</summary>
[ServiceIdentifyingType]
public interface IFirebaseMessagingService : ICoreService
{
    event Action<string> TokenReceived;

    /// <summary>The device's push token; null until known.</summary>
    string? PushToken { get; }
}
