/*
 * Lets the provider base store the SDK's ad info on an interstitial result.
 */
using Platform.Vendors.Mediation;

namespace Vantrel.Advertisements.Mediation;

public class LevelPlayInterstitialAdResult(string? placement) : InterstitialAdResult(placement), ILevelPlayResult
{
    public LevelPlayAdInfo? AdInfo { get; set; }
}
