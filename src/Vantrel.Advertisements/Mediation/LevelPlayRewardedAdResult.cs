/*
 * Adds the SDK's ad info to a rewarded result, which the provider base fills on display, failure
 * and close.
 */
using Platform.Vendors.Mediation;

namespace Vantrel.Advertisements.Mediation;

public class LevelPlayRewardedAdResult(string? placement) : RewardedAdResult(placement), ILevelPlayResult
{
    public LevelPlayAdInfo? AdInfo { get; set; }

#pragma warning disable IDE1006 // The record's own name for the same value.
    public LevelPlayAdInfo? adInfo => AdInfo;
#pragma warning restore IDE1006
}
