/*
 * Ties one SDK rewarded ad to the shared ad handling of its base class. The constructor subscribes
 * to the SDK events, most of which go to inherited handlers, while rewards are passed on through a
 * callback property. DestroyAd ends the wrapper's life, as it disposes the ad that the other
 * methods use.
 */
using System.Globalization;
using Platform.Vendors.Mediation;

namespace Vantrel.Advertisements.Mediation;

/// <summary>One rewarded ad unit and the SDK ad object it owns.</summary>
public sealed class RewardedWrapper : LevelPlayAdBase, ILevelPlayRewarded
{
    private readonly LevelPlayRewardedAd ad;

    /// <summary>
    /// The config is null when the creator was given none or one of another format. Handlers are
    /// attached here, before a load can raise anything.
    /// </summary>
    public RewardedWrapper(string adUnitId, LevelPlayRewardedAd.Config? config)
        : base(adUnitId)
    {
        SetFormat(typeof(IRewardedAdResult));
        ad = new LevelPlayRewardedAd(adUnitId, config);
        ad.OnAdLoaded += HandleAdLoaded;
        ad.OnAdLoadFailed += HandleAdLoadFailed;
        ad.OnAdDisplayed += HandleAdDisplayed;
        ad.OnAdDisplayFailed += HandleAdDisplayFailed;
        ad.OnAdClicked += HandleAdClicked;
        ad.OnAdClosed += HandleAdClosed;
        ad.OnAdInfoChanged += HandleAdInfoChanged;
        ad.OnAdRewarded += HandleReward;
    }

    /// <summary>
    /// A plain property rather than an event: assigning it with = replaces the earlier callback.
    /// </summary>
    public Action<LevelPlayAdInfo, LevelPlayReward>? OnAdRewarded { get; set; }

    public override bool IsReady => ad.IsAdReady();

    public override void Load()
    {
        // Runs before the SDK call, so a callback raised by LoadAd finds the load already begun.
        BeginLoad();
        ad.LoadAd();
    }

    public override void Show(string placement)
    {
        LogShow(placement);
        ad.ShowAd(placement);
    }

    /// <summary>
    /// Mirrors the constructor's subscriptions, so a handler added there needs its removal here.
    /// They go before Dispose, so that disposal cannot call back into this wrapper.
    /// </summary>
    public override void DestroyAd()
    {
        ad.OnAdLoaded -= HandleAdLoaded;
        ad.OnAdLoadFailed -= HandleAdLoadFailed;
        ad.OnAdDisplayed -= HandleAdDisplayed;
        ad.OnAdDisplayFailed -= HandleAdDisplayFailed;
        ad.OnAdClicked -= HandleAdClicked;
        ad.OnAdClosed -= HandleAdClosed;
        ad.OnAdInfoChanged -= HandleAdInfoChanged;
        ad.OnAdRewarded -= HandleReward;
        ad.Dispose();
    }

    protected override void HandleAdLoaded(LevelPlayAdInfo adInfo)
    {
        // The segment is set first, so that it is in place when the base handles the load.
        SetDynamicSegment(adInfo, false);
        base.HandleAdLoaded(adInfo);
    }

    private void HandleReward(LevelPlayAdInfo adInfo, LevelPlayReward reward)
    {
        Log.Info(string.Format(CultureInfo.InvariantCulture, "{0} REWARD ! amount = {1} x {2} revenue ({3} {4})", LogPrefix, reward?.Amount, adInfo?.Revenue, adInfo?.AdUnitId, msCreated));
        // The log line tolerates nulls, and the ! operators check nothing at run time: a null ad
        // info or reward reaches the callback as null.
        OnAdRewarded?.Invoke(adInfo!, reward!);
    }
}
