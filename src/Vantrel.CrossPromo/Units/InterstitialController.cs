namespace Vantrel.CrossPromo;

/// <summary>The queue side of the interstitial unit.</summary>
public class InterstitialController : AdUnitControllerBase
{
    public InterstitialController(CrossPromoService service)
        : base(service)
    {
    }

    public override AdUnit SupportedAdUnit => AdUnit.Interstitial;
}
