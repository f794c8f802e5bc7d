/*
 * Binds the shared provider flow to rewarded ads; its results are the kind the base can mark as
 * rewarded, and cap questions go to the SDK's static check.
 */
using Platform.Vendors.Mediation;

namespace Vantrel.Advertisements.Mediation;

public class LevelPlayRewardedProvider : LevelPlayProviderBase<IRewardedAdResult>, IPlacementCap
{
    protected override string LogPrefix => "[LevelPlay:Rewarded]";

    public bool IsCapped(string placement) => LevelPlayRewardedAd.IsPlacementCapped(placement);

    protected override IRewardedAdResult CreateResult(string placement) => new LevelPlayRewardedAdResult(placement);
}
