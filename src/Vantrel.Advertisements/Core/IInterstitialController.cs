/*
 * Fixes the result type to interstitial, giving GetInterstitialController a type to cast to.
 */
namespace Vantrel.Advertisements;

public interface IInterstitialController : IAdUnitController<IInterstitialAdResult>
{
}
