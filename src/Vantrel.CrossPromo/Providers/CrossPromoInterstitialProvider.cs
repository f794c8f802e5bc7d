using Vantrel.CrossPromo;

namespace Vantrel.Advertisements.CrossPromoProvider;

/// <summary>Fills the framework's interstitial unit from house interstitials.</summary>
public class CrossPromoInterstitialProvider : CrossPromoProviderBase<IInterstitialAdResult>
{
    public override AdUnit AdUnit => AdUnit.Interstitial;

    protected override IInterstitialAdResult CreateResult(string? placement) => new InterstitialAdResult(placement);
}
