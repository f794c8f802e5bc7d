/*
 * Keeps all of an interstitial show's data in AdResultBase and only adds the format's type.
 */
namespace Vantrel.Advertisements;

public class InterstitialAdResult : AdResultBase, IInterstitialAdResult
{
    public InterstitialAdResult(string? placement)
        : base(placement)
    {
    }
}
