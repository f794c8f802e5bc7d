/*
 * Keeps the state of one ad unit and turns SDK events into flag changes, log lines and callbacks.
 * A derived wrapper calls SetFormat in its constructor, subscribes the Handle methods to its SDK
 * object and overrides Load, Show and DestroyAd, which do nothing here. Handlers that change flags
 * do so before they invoke the callback, so a callback reads the new state. SetDynamicSegment is
 * not called by the handlers here; a derived class calls it when its format takes part in
 * segmentation.
 */
using System.Globalization;
using Platform.Vendors.Mediation;
using Vantrel.Utility;

namespace Vantrel.Advertisements.Mediation;

/// <summary>
/// The shared part of the mediation ad wrappers: status flags, the callbacks the manager binds, logging with the
/// time since creation, and dynamic segmentation after loads.
/// </summary>
public abstract class LevelPlayAdBase : ILevelPlayAd
{
    protected readonly TimeTracker msCreated = new();
    /// <summary>
    /// Taken once at construction, so a later replacement of LevelPlayConfigNode.Current does not
    /// reach this ad.
    /// </summary>
    protected readonly LevelPlayConfigNode levelPlayConfig;
    /// <summary>
    /// This prefix without a format holds until SetFormat runs, which is why wrappers call that
    /// before they subscribe to events.
    /// </summary>
    private string levelPlay = "[LevelPlayAd]";

    protected LevelPlayAdBase(string adUnitId)
    {
        ArgumentNullException.ThrowIfNull(adUnitId);
        AdUnitId = adUnitId;
        levelPlayConfig = LevelPlayConfigNode.Current;
    }

    public string AdUnitId { get; }

    public bool IsLoading { get; protected set; }

    public bool WasShown { get; protected set; }

    /// <summary>
    /// Set by a failed load or a failed display; cleared when a load begins or succeeds.
    /// </summary>
    public bool IsFailed { get; protected set; }

    /// <summary>
    /// Stays true after the ad is shown, so it does not tell whether an ad can be shown now; a
    /// failed load clears it.
    /// </summary>
    public bool WasLoaded { get; protected set; }

    public double Revenue { get; set; }

    public Action<LevelPlayAdInfo>? OnAdLoaded { get; set; }

    public Action<LevelPlayAdError>? OnAdLoadFailed { get; set; }

    public Action<LevelPlayAdInfo>? OnAdDisplayed { get; set; }

    public Action<LevelPlayAdInfo, LevelPlayAdError>? OnAdDisplayFailed { get; set; }

    public Action<LevelPlayAdInfo>? OnAdClicked { get; set; }

    public Action<LevelPlayAdInfo>? OnAdClosed { get; set; }

    public Action<LevelPlayAdInfo>? OnAdInfoChanged { get; set; }

    public abstract bool IsReady { get; }

    /// <summary>
    /// When the node has no manager configuration, each read builds a new default object, in which
    /// reloadAdsOnFailed is false; a value written to that object would be lost.
    /// </summary>
    protected AdUnitManagerConfiguration Config => levelPlayConfig.adUnitManagerConfiguration ?? new AdUnitManagerConfiguration();

    /// <summary>The log prefix, as "[LevelPlayAd:Rewarded]".</summary>
    protected string LogPrefix => levelPlay;

    public virtual void Load()
    {
    }

    public virtual void Show(string placement)
    {
    }

    public virtual void DestroyAd()
    {
    }

    protected void SetFormat(Type resultType) =>
        levelPlay = string.Format(CultureInfo.InvariantCulture, "[LevelPlayAd:{0}]", AdUnitTypeUtility.GetAdUnitName(resultType));

    /// <summary>Marks the ad loading unless it already is; false, with a line saying so, when it is.</summary>
    protected bool BeginLoad()
    {
        if (IsLoading)
        {
            Log.InfoFormat("{0} id: '{1}' ad is already loading, ignoring Load ({2})", levelPlay, AdUnitId, msCreated);
            return false;
        }

        Log.InfoFormat("{0} id: '{1}' Start loading ad ({2})", levelPlay, AdUnitId, msCreated);
        IsFailed = false;
        IsLoading = true;
        // WasShown belongs to the load now starting, so the display of the previous ad is
        // forgotten.
        WasShown = false;
        return true;
    }

    protected void LogShow(string? placement) =>
        Log.Info(string.Format(CultureInfo.InvariantCulture, "{0} id: {1} Show placement {2} (after {3})", levelPlay, AdUnitId, placement, msCreated));

    protected virtual void HandleAdLoaded(LevelPlayAdInfo adInfo)
    {
        Log.Info(string.Format(CultureInfo.InvariantCulture, "{0} id: {1} Ad Loaded placement:{2} (after {3})", levelPlay, AdUnitId, adInfo?.PlacementName, msCreated));
        IsLoading = false;
        IsFailed = false;
        WasLoaded = true;
        OnAdLoaded?.Invoke(adInfo!);
    }

    protected virtual void HandleAdLoadFailed(LevelPlayAdError error)
    {
        // An "already called" error means that an earlier load is still running. The flags stay as
        // they are and OnAdLoadFailed is not invoked, so the ad is not reported as failed while
        // that load can still finish. A null error or message does not match and counts as a real
        // failure.
        if (error?.ErrorMessage?.Contains("already called", StringComparison.Ordinal) == true)
        {
            Log.InfoFormat("{0} id: {1} Ad was already loading  (after {2})", levelPlay, AdUnitId, msCreated);
            return;
        }

        Log.Info(string.Format(CultureInfo.InvariantCulture, "{0} id: {1} AdLoadFailed (2): {3}  (after {4})", levelPlay, AdUnitId, error?.ErrorCode, error?.ErrorMessage, msCreated));
        IsLoading = false;
        IsFailed = true;
        WasLoaded = false;
        OnAdLoadFailed?.Invoke(error!);
    }

    protected virtual void HandleAdDisplayed(LevelPlayAdInfo adInfo)
    {
        Log.Info("[LevelPlay] Ad Displayed");
        Log.Info(string.Format(CultureInfo.InvariantCulture, "{0} id: {1} AdDisplayed {2} (after {3})", levelPlay, AdUnitId, adInfo?.PlacementName, msCreated));
        WasShown = true;
        OnAdDisplayed?.Invoke(adInfo!);
    }

    protected virtual void HandleAdDisplayFailed(LevelPlayAdInfo adInfo, LevelPlayAdError error)
    {
        Log.Info("[LevelPlay] Ad Display failed");
        WasShown = false;
        IsFailed = true;
        // Invoked before the reload below, so the callback still sees IsFailed true; a reload can
        // clear that flag.
        OnAdDisplayFailed?.Invoke(adInfo, error);
        Log.Error(string.Format(CultureInfo.InvariantCulture, "{0} id: {1} AdDisplayFailed {2} after {3}", levelPlay, AdUnitId, adInfo?.AdUnitId, msCreated));
        if (!Config.reloadAdsOnFailed)
            return;
        Log.InfoFormat("{0} id: {1} Reloading on fail after {2}", levelPlay, AdUnitId, msCreated);
        // A virtual call: the derived wrapper's Load does the work, as the one in this class is
        // empty.
        Load();
    }

    protected virtual void HandleAdClicked(LevelPlayAdInfo adInfo) => OnAdClicked?.Invoke(adInfo);

    protected virtual void HandleAdClosed(LevelPlayAdInfo adInfo)
    {
        Log.InfoFormat("{0} Ad Closed {1}", levelPlay, adInfo?.AdUnitId);
        OnAdClosed?.Invoke(adInfo!);
    }

    protected virtual void HandleAdInfoChanged(LevelPlayAdInfo adInfo)
    {
        Log.InfoFormat("{0} Ad Info changed {1}", levelPlay, adInfo?.AdUnitId);
        OnAdInfoChanged?.Invoke(adInfo!);
    }

    /// <summary>Puts the player into the segment of the loaded ad's eCPM when segmentation is on for its format.</summary>
    protected void SetDynamicSegment(LevelPlayAdInfo adInfo, bool isInterstitial)
    {
        double ecpm;
        if (adInfo?.Revenue is { } revenue)
        {
            if (!((levelPlayConfig.rewardedDynamicSegmentation && !isInterstitial) || (levelPlayConfig.interstitialDynamicSegmentation && isInterstitial)))
                return;
            // Revenue is for one impression and eCPM for a thousand, so a revenue of 0.012 gives
            // 12.
            ecpm = revenue * 1000;
        }
        else
        {
            // Without ad info or revenue, only an interstitial with segmentation on continues,
            // with an eCPM of 0; a rewarded ad leaves the segment unchanged.
            if (!(levelPlayConfig.interstitialDynamicSegmentation && isInterstitial))
                return;
            ecpm = 0;
        }

        var className = GetType().Name;
        Log.Info(string.Format(CultureInfo.InvariantCulture, "[{0}:IS] :: {1} :: eCPM => {2}", className, nameof(SetDynamicSegment), ecpm));
        var platform = Engine.App.Application.Platform;
        DynamicSegment? chosen = null;
        // Keeps the last segment before the first one whose threshold lies below the eCPM, so the
        // order of the list decides the result. With thresholds 20, 10 and 5 and an eCPM of 8, 20
        // and 10 are passed, 5 stops the walk and the segment of 10 is chosen. An eCPM of 0 passes
        // all three and ends on 5. An equal threshold does not stop the walk.
        foreach (var segment in levelPlayConfig.dynamicSegments ?? [])
        {
            if (segment.ThresholdFor(platform) < ecpm)
                break;
            chosen = segment;
        }

        // Nothing is chosen when the list is null or empty, or when its first threshold is already
        // below the eCPM, as with 25 against 20; the SDK then gets no new segment.
        if (chosen is null)
            return;
        LevelPlay.SetSegment(new LevelPlaySegment { SegmentName = chosen.segmentName });
        Log.Info(string.Format(CultureInfo.InvariantCulture, "[{0}:IS] :: {1} :: set new segment => {2}", className, nameof(SetDynamicSegment), chosen.segmentName));
    }
}
