/*
 * Adapts an SDK interstitial to the shared ad wrapper. The constructor subscribes the base
 * handlers to the SDK events and DestroyAd removes the same set before disposing the ad, so the
 * two lists must stay in step. Readiness is asked of the SDK at each read and does not come from
 * the flags.
 */
using Platform.Vendors.Mediation;

namespace Vantrel.Advertisements.Mediation;

/// <summary>One interstitial ad unit and the SDK ad object it owns.</summary>
public sealed class InterstitialWrapper : LevelPlayAdBase
{
    private readonly LevelPlayInterstitialAd ad;

    public InterstitialWrapper(string adUnitId, LevelPlayInterstitialAd.Config? config)
        : base(adUnitId)
    {
        SetFormat(typeof(IInterstitialAdResult));
        ad = new LevelPlayInterstitialAd(adUnitId, config);
        ad.OnAdLoaded += HandleAdLoaded;
        ad.OnAdLoadFailed += HandleAdLoadFailed;
        ad.OnAdDisplayed += HandleAdDisplayed;
        ad.OnAdDisplayFailed += HandleAdDisplayFailed;
        ad.OnAdClicked += HandleAdClicked;
        ad.OnAdClosed += HandleAdClosed;
        ad.OnAdInfoChanged += HandleAdInfoChanged;
    }

    public override bool IsReady => ad.IsAdReady();

    public override void Load()
    {
        // Sets the flags directly and not through BeginLoad, so a repeated call still reaches the
        // SDK and WasShown keeps its value.
        IsLoading = true;
        IsFailed = false;
        ad.LoadAd();
    }

    public override void Show(string placement) => ad.ShowAd(placement);

    public override void DestroyAd()
    {
        ad.OnAdLoaded -= HandleAdLoaded;
        ad.OnAdLoadFailed -= HandleAdLoadFailed;
        ad.OnAdDisplayed -= HandleAdDisplayed;
        ad.OnAdDisplayFailed -= HandleAdDisplayFailed;
        ad.OnAdClicked -= HandleAdClicked;
        ad.OnAdClosed -= HandleAdClosed;
        ad.OnAdInfoChanged -= HandleAdInfoChanged;
        ad.Dispose();
    }

    protected override void HandleAdLoaded(LevelPlayAdInfo adInfo)
    {
        // The segment comes first, so it is chosen before the base handler invokes OnAdLoaded.
        SetDynamicSegment(adInfo, true);
        base.HandleAdLoaded(adInfo);
    }
}
