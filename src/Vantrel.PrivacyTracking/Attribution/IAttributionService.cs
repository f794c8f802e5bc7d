namespace Vantrel.Attribution;

/// <summary>
/// The attribution SDK behind the player's consent: conversion data and deep links as events, the install's
/// attribution id, and the revenue and events the SDK reports on.
/// </summary>
[ServiceIdentifyingType]
public interface IAttributionService : ICoreService
{
    event Action<IReadOnlyDictionary<string, object?>> ConversionDataReceived;

    event Action<string> ConversionDataFailed;

    event Action<IReadOnlyDictionary<string, object?>> DeepLinkDataReceived;

    event Action<string> DeepLinkDataFailed;

    /// <summary>Raised once, after the additional data was set and the SDK was started.</summary>
    event Action AttributionProviderStarted;

    ConversionStatus ConversionDataStatus { get; }

    bool IsAttributionProviderStarted { get; }

    /// <summary>The SDK's id of this install, asked each time.</summary>
    string UniqueDeviceId { get; }

    /// <summary>The last conversion data of the run; null until one arrived.</summary>
    IReadOnlyDictionary<string, object?>? ConversionData { get; }

    DeepLinkStatus DeepLinkDataStatus { get; }

    /// <summary>The last deep link found in the run; null until one arrived.</summary>
    IReadOnlyDictionary<string, object?>? DeepLinkData { get; }

    /// <summary>Starts the SDK once the consents it needs are known; waits for them otherwise. Later calls do nothing.</summary>
    void StartAttributionProvider();

    void SetCustomUserId(string customUserId);

    void SendEvent(string eventName);

    void SendEvent(string eventName, IReadOnlyDictionary<string, string>? parameters);

    /// <summary>Sends "af_purchase", unless the SDK's purchase connector logs the store's purchases itself.</summary>
    void TrackPurchase(double revenue, string currency, string contentId);

    /// <summary>Always sends "af_custom_purchase".</summary>
    void TrackCustomPurchase(double revenue, string currency, string contentId, string purchaseSource);

    void LogAdRevenue(string monetizationNetwork, AdRevenueMediation mediation, double revenue, string revenueCurrency, IReadOnlyDictionary<string, string>? revenueParameters);

    void SetAdditionalData(IReadOnlyDictionary<string, string>? additionalData);
}
