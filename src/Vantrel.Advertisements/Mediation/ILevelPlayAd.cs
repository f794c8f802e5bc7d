using Platform.Vendors.Mediation;

namespace Vantrel.Advertisements.Mediation;

/// <summary>One mediation ad unit of one format, as its ad-unit manager sees it: status flags, ranking revenue and event callbacks.</summary>
public interface ILevelPlayAd
{
    bool IsReady { get; }

    string AdUnitId { get; }

    /// <summary>The revenue the manager ranks the ad by; the wrapper never sets it.</summary>
    double Revenue { get; set; }

    bool IsLoading { get; }

    bool WasShown { get; }

    bool IsFailed { get; }

    bool WasLoaded { get; }

    Action<LevelPlayAdInfo>? OnAdLoaded { get; set; }

    Action<LevelPlayAdError>? OnAdLoadFailed { get; set; }

    Action<LevelPlayAdInfo>? OnAdDisplayed { get; set; }

    Action<LevelPlayAdInfo, LevelPlayAdError>? OnAdDisplayFailed { get; set; }

    Action<LevelPlayAdInfo>? OnAdClicked { get; set; }

    Action<LevelPlayAdInfo>? OnAdClosed { get; set; }

    Action<LevelPlayAdInfo>? OnAdInfoChanged { get; set; }

    void Load();

    void Show(string placement);

    void DestroyAd();
}
