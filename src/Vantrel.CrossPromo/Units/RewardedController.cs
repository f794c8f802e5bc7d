namespace Vantrel.CrossPromo;

/// <summary>The queue side of the rewarded unit.</summary>
public class RewardedController : AdUnitControllerBase
{
    public RewardedController(CrossPromoService service)
        : base(service)
    {
    }

    public override AdUnit SupportedAdUnit => AdUnit.Rewarded;
}
