/*
 * Builds interstitial providers that, unless told otherwise, succeed one frame after each prepare
 * or show call.
 */
namespace Vantrel.Advertisements.Tests.Support;

internal static class Providers
{
    public static ScriptedProvider<IInterstitialAdResult> Interstitial(Outcome prepare = Outcome.Succeed, int prepareFrames = 1, Outcome show = Outcome.Succeed, int showFrames = 1) =>
        new(placement => new InterstitialAdResult(placement), prepare, prepareFrames, show, showFrames);
}
