using Vantrel.CrossPromo;

namespace Vantrel.Advertisements.CrossPromoProvider;

/// <summary>Fills the framework's rewarded unit from house rewarded ads; the ad's page decides the reward.</summary>
public class CrossPromoRewardedProvider : CrossPromoProviderBase<IRewardedAdResult>
{
    public override AdUnit AdUnit => AdUnit.Rewarded;

    protected override IRewardedAdResult CreateResult(string? placement) => new RewardedAdResult(placement);

    protected override void OnHiddenHandler()
    {
        if (currentAd is CrossPromo.Rewarded rewarded)
            CurrentResult.WasRewarded = rewarded.GrantReward;
        base.OnHiddenHandler();
    }
}
