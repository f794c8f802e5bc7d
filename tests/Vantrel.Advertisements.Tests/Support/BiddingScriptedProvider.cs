namespace Vantrel.Advertisements.Tests.Support;

/// <summary>A scripted interstitial provider that the selectors take for the OpenRTB bidding provider; records its bid floors with the preparations made after them.</summary>
internal sealed class BiddingScriptedProvider : ScriptedProvider<IInterstitialAdResult>, IBiddingProvider
{
    public BiddingScriptedProvider(Outcome prepare = Outcome.Succeed, int prepareFrames = 1)
        : base(placement => new InterstitialAdResult(placement), prepare, prepareFrames)
    {
    }

    public List<(decimal Floor, string Currency, int PrepareCallsBefore)> BidFloors { get; } = [];

    public void SetBidFloor(decimal bidFloor, string bidCurrency = "USD") => BidFloors.Add((bidFloor, bidCurrency, PrepareCalls));
}
