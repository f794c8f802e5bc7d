/*
 * Shows, hides and destroys the format's banners through the inherited ad-unit manager. A show
 * takes one of three paths: it queues itself while the SDK is down, hands over to the inherited
 * preparation when no banner is ready, or goes straight to the manager. Hiding and destroying walk
 * the manager's ads instead and both end in the Hidden state.
 */
namespace Vantrel.Advertisements.Mediation;

/// <summary>The mediation banner: shows the best banner of the format, hides and destroys them all. A first show before the SDK is up waits for it.</summary>
public class LevelPlayBannerProvider : LevelPlayProviderBase<IBannerAdResult>, IHideableAdProvider, IDestroyableAdProvider
{
    /// <summary>
    /// Set by each show that gets past the placement step, whichever path it then takes; nothing
    /// here resets it.
    /// </summary>
    private bool prepareCalled;

    protected override string LogPrefix => "[LevelPlay:Banner]";

    public override void Show(string placement)
    {
        // An empty placement reuses the last one stored by a show or a preparation, or "" when
        // there was none; a named one replaces it.
        if (string.IsNullOrEmpty(placement))
        {
            placement = currentPlacement ?? "";
            Log.InfoFormat("{0} Using cached placement: {1}", LogPrefix, placement);
        }
        else
        {
            currentPlacement = placement;
        }

        if (!LevelPlayInitializer.IsInitialized)
        {
            Log.InfoFormat("{0} Banner: Show before prepare called, or isready ", LogPrefix);
            prepareCalled = true;
            // The callback runs the whole Show again once the SDK is up, so readiness is judged
            // then and not now.
            LevelPlayInitializer.EnsureIronSourceIsInitialized(() =>
            {
                Log.InfoFormat("{0} Banner: queueing show on ready (LevelPlay was not initialized) ", LogPrefix);
                Show(placement);
            });
            return;
        }

        prepareCalled = true;
        // Without a ready banner this call only prepares; it creates no result and does not reach
        // the manager's Show.
        if (!IsReady)
        {
            Prepare(placement);
            return;
        }

        Log.InfoFormat("{0} Show() called for placement: {1} (current state: {2})", LogPrefix, placement, State);
        currentResult = CreateResult(placement);
        // Success is recorded before the manager is asked, without waiting for the display event.
        currentResult.WasSuccess = true;
        adUnitManager?.Show(placement);
    }

    public void Hide()
    {
        Log.Info("[LevelPlay] Hiding all banners");
        ForEachBanner(banner => banner.HideAd(), "{0} Exception when hiding banner: '{1}' {2}");
        SetState(AdState.Hidden);
    }

    public void Destroy()
    {
        Log.InfoFormat("{0} Destroying All banners ", LogPrefix);
        ForEachBanner(banner => ((ILevelPlayAd)banner).DestroyAd(), "{0} Exception when destroying banner: '{1}' {2}");
        SetState(AdState.Hidden);
    }

    /// <summary>Whether a show was asked for; kept for the tester panels.</summary>
    public bool PrepareCalled => prepareCalled;

    protected override IBannerAdResult CreateResult(string placement) => new BannerAdResult(placement);

    private void ForEachBanner(Action<BannerWrapper> action, string failureFormat)
    {
        // Before initialization there is no manager, so the loop has nothing to visit and only the
        // caller's state change remains.
        foreach (var ad in adUnitManager?.Ads ?? [])
        {
            if (ad is not BannerWrapper banner)
                continue;
            // Caught per banner, so one that throws does not keep the rest from being hidden or
            // destroyed.
            try
            {
                action(banner);
            }
            catch (Exception e)
            {
                Log.ErrorFormat(failureFormat, LogPrefix, banner.AdUnitId, e);
            }
        }
    }
}
