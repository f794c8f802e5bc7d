/*
 * Records the calls an ad-unit manager makes on its provider as lines of text in call order, so a
 * test can compare the whole sequence at once. Only the last state is kept besides; no call raises
 * an event or answers the manager.
 */
using Platform.Vendors.Mediation;
using Vantrel.Advertisements.Mediation;

namespace Vantrel.Advertisements.Tests.Support;

/// <summary>What an ad-unit manager tells its provider, as lines: "state Ready", "shown id", "show failed none", ...</summary>
internal sealed class RecordingProvider<T>(Func<string, T> createResult) : ILevelPlayProviderInternal<T>
    where T : IAdResult
{
    public List<string> Calls { get; } = [];

    public T CurrentResult { get; } = createResult("_");

    public AdState State { get; private set; }

    public void SetStateInternal(AdState state)
    {
        State = state;
        Calls.Add("state " + state);
    }

    public void OnAdRewarded(LevelPlayAdInfo? adInfo, LevelPlayReward? reward) => Calls.Add("rewarded " + adInfo?.AdUnitId);

    public void OnAdClosed(LevelPlayAdInfo? adInfo) => Calls.Add("closed " + adInfo?.AdUnitId);

    public void OnAdClicked(LevelPlayAdInfo? adInfo) => Calls.Add("clicked " + adInfo?.AdUnitId);

    /// <summary>
    /// Adds no line, so expected sequences needn't list it.
    /// </summary>
    public void SetAdInto(LevelPlayAdInfo? adInfo)
    {
    }

    public void OnAdShown(LevelPlayAdInfo? adInfo) => Calls.Add("shown " + adInfo?.AdUnitId);

    /// <summary>
    /// Without an ad unit id the line ends in "none", while the other callbacks would leave it
    /// blank after the space.
    /// </summary>
    public void OnAdShowFailed(LevelPlayAdInfo? adInfo, LevelPlayAdError? error) => Calls.Add("show failed " + (adInfo?.AdUnitId ?? "none"));
}
