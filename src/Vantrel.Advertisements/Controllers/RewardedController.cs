namespace Vantrel.Advertisements.Rewarded;

/// <summary>The rewarded unit; its shows step banners aside through the fullscreen events.</summary>
public class RewardedController : AdUnitController<IRewardedAdResult>, IRewardedController
{
    public RewardedController()
    {
        WillShow += RaiseFullscreenAdShown;
        Finished += RaiseFullscreenAdHidden;
    }

    public override IRewardedAdResult GetDefaultResult() => new RewardedAdResult(currentPlacement);
}
