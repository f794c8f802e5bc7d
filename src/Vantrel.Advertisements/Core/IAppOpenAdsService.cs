namespace Vantrel.Advertisements;

/// <summary>Declared for app-open ads; nothing implements it, so a lookup yields nothing.</summary>
public interface IAppOpenAdsService : ICoreService
{
    bool AdsDisabled { get; }

    bool AdsRemotelyDisabled { get; }

    bool IsAdReady { get; }

    IAppOpenAdsController? Controller { get; }

    void ResetConditions();

    void DisableAds(bool disable);

    void SetPlacement(string placement);

    void ShowAdIfConditionsAreMet();

    void LoadAdIfConditionsAreMet();
}
