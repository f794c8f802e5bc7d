/*
 * Ties the unit name "Interstitial" to the type that GetInterstitialController looks up.
 */
namespace Vantrel.Advertisements;

[AdUnitName("Interstitial")]
public interface IInterstitialAdResult : IAdResult
{
}
