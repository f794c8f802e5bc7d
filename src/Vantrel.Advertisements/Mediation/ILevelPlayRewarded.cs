/*
 * Adds a settable callback that receives the ad info together with the reward.
 */
using Platform.Vendors.Mediation;

namespace Vantrel.Advertisements.Mediation;

public interface ILevelPlayRewarded
{
    Action<LevelPlayAdInfo, LevelPlayReward>? OnAdRewarded { get; set; }
}
