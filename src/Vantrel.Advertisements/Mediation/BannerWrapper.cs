/*
 * Adapts an SDK banner to the flags and callbacks of the ad wrappers. The constructor creates the
 * banner and routes its events into the base handlers, which log, update the flags and invoke the
 * bound callbacks; collapse, expand and leave-application events go straight to the callbacks
 * declared here. Show starts a load itself before showing, so it needs no earlier Load. DestroyAd
 * detaches the base handlers before it destroys the banner.
 */
using Platform.Vendors.Mediation;

namespace Vantrel.Advertisements.Mediation;

/// <summary>One banner ad unit and the SDK banner it owns. A banner counts as ready at all times; it loads when shown.</summary>
public sealed class BannerWrapper : LevelPlayAdBase, ILevelPlayBanner
{
    private readonly LevelPlayBannerAd banner;

    public BannerWrapper(string adUnitId, LevelPlayBannerAd.Config? config)
        : base(adUnitId)
    {
        SetFormat(typeof(IBannerAdResult));
        banner = new LevelPlayBannerAd(adUnitId, config);
        banner.OnAdLoaded += HandleAdLoaded;
        banner.OnAdLoadFailed += HandleAdLoadFailed;
        banner.OnAdDisplayed += HandleAdDisplayed;
        banner.OnAdDisplayFailed += HandleAdDisplayFailed;
        banner.OnAdClicked += HandleAdClicked;
        banner.OnAdCollapsed += info => OnAdCollapsed?.Invoke(info);
        banner.OnAdLeftApplication += info => OnAdLeftApplication?.Invoke(info);
        banner.OnAdExpanded += info => OnAdExpanded?.Invoke(info);
    }

    public Action<LevelPlayAdInfo>? OnAdCollapsed { get; set; }

    public Action<LevelPlayAdInfo>? OnAdLeftApplication { get; set; }

    public Action<LevelPlayAdInfo>? OnAdExpanded { get; set; }

    public override bool IsReady
    {
        get
        {
            // Reading this property has a side effect: WasLoaded turns true, even if a failed load
            // had cleared it.
            WasLoaded = true;
            return true;
        }
    }

    public override void Load()
    {
        BeginLoad();
        banner.LoadAd();
    }

    public override void Show(string placement)
    {
        BeginLoad();
        banner.LoadAd();
        // The placement reaches only the log; ShowAd is called without it.
        LogShow(placement);
        banner.ShowAd();
    }

    public void HideAd() => banner.HideAd();

    public override void DestroyAd()
    {
        banner.OnAdLoaded -= HandleAdLoaded;
        banner.OnAdLoadFailed -= HandleAdLoadFailed;
        banner.OnAdDisplayed -= HandleAdDisplayed;
        banner.OnAdDisplayFailed -= HandleAdDisplayFailed;
        banner.OnAdClicked -= HandleAdClicked;
        banner.DestroyAd();
    }
}
