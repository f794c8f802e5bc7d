/*
 * Binds the shared provider flow to interstitials, with results that can hold ad info; cap
 * questions go straight to the SDK's static check by placement.
 */
using Platform.Vendors.Mediation;

namespace Vantrel.Advertisements.Mediation;

public class LevelPlayInterstitialProvider : LevelPlayProviderBase<IInterstitialAdResult>, IPlacementCap
{
    protected override string LogPrefix => "[LevelPlay:Interstitial]";

    public bool IsCapped(string placement) => LevelPlayInterstitialAd.IsPlacementCapped(placement);

    protected override IInterstitialAdResult CreateResult(string placement) => new LevelPlayInterstitialAdResult(placement);
}
