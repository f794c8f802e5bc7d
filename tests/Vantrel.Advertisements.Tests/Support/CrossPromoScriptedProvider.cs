namespace Vantrel.Advertisements.Tests.Support;

/// <summary>A scripted interstitial provider that the selectors take for a cross-promotion provider.</summary>
internal sealed class CrossPromoScriptedProvider : ScriptedProvider<IInterstitialAdResult>, ICrossPromoProvider
{
    public CrossPromoScriptedProvider(Outcome prepare)
        : base(placement => new InterstitialAdResult(placement), prepare)
    {
    }

    public bool IsOfflineFill { get; set; }

    public List<(string Key, string Value)> Tracking { get; } = [];

    public void AddTrackingParameter(string key, string value) => Tracking.Add((key, value));
}
