namespace Vantrel.Privacy;

/// <summary>The advertising identifier and the consent its limit-ad-tracking setting stands for.</summary>
[ServiceIdentifyingType]
public interface IAdvertisingIdService : ICoreService
{
    /// <summary>Raised on the platform's thread when an answer changes the cached status.</summary>
    event Action<ConsentStatus> ConsentStatusChanged;

    Task<AdvertisingIdInfo> GetAdvertisingIdInfoAsync();

    ConsentStatus GetCachedConsentStatus();
}
