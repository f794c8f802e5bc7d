/*
 * Carries an ad-unit manager's calls back to its provider: it reads the result and state, and
 * pushes state changes and ad events. T is covariant, so it may stand only in output positions, as
 * in CurrentResult.
 */
using Platform.Vendors.Mediation;

namespace Vantrel.Advertisements.Mediation;

/// <summary>What an ad-unit manager may call on the provider that owns it.</summary>
public interface ILevelPlayProviderInternal<out T>
    where T : IAdResult
{
    T CurrentResult { get; }

    AdState State { get; }

    void OnAdRewarded(LevelPlayAdInfo? adInfo, LevelPlayReward? reward);

    void SetStateInternal(AdState state);

    void OnAdClosed(LevelPlayAdInfo? adInfo);

    void OnAdClicked(LevelPlayAdInfo? adInfo);

    void SetAdInto(LevelPlayAdInfo? adInfo);

    void OnAdShown(LevelPlayAdInfo? adInfo);

    void OnAdShowFailed(LevelPlayAdInfo? adInfo, LevelPlayAdError? error);
}
