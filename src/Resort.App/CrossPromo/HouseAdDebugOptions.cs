/*
 * Registers debug entries that fetch a house ad, attach reporting to it and show it. Both show
 * paths keep one order: NextAd checks the service and asks it for an ad, Follow subscribes to the
 * ad's events, and Show comes last. A missing service or ad ends the action with a report. The
 * banner entries share one field, written when a banner is shown and read when it is to be hidden.
 */
using Engine.Devices;
using Engine.Logging;
using Platform.Device;
using Vantrel;
using Vantrel.CrossPromo;

namespace Resort.App.CrossPromo;

/// <summary>
/// The house-ad entries of the "Cross-promo" debug options: the service's banner, interstitial and rewarded ads for
/// the placement "default", shown straight from the cross-promotion service (not through the ad framework); every
/// outcome goes to the log and for a few seconds to the window.
/// </summary>
public static class HouseAdDebugOptions
{
    public const string Placement = "default";
    public const string ShowBannerOption = "Show house banner";
    public const string HideBannerOption = "Hide house banner";
    public const string ShowInterstitialOption = "Show house interstitial";
    public const string ShowRewardedOption = "Show house rewarded";

    /// <summary>
    /// The banner last passed to Show, kept because hiding needs that same instance; null until the
    /// first one.
    /// </summary>
    private static Banner? _shownBanner;

    public static void Install(string category)
    {
        DebugOptions.Add(ShowBannerOption, ShowBanner, category);
        DebugOptions.Add(HideBannerOption, HideBanner, category);
        DebugOptions.Add(ShowInterstitialOption, () => ShowFullscreen(AdUnit.Interstitial, ShowInterstitialOption), category);
        DebugOptions.Add(ShowRewardedOption, () => ShowFullscreen(AdUnit.Rewarded, ShowRewardedOption), category);
    }

    private static void ShowBanner()
    {
        // NextAd has already reported a null result, so this simply returns.
        if (NextAd(AdUnit.Banner, ShowBannerOption) is not Banner banner)
            return;
        // Subscribes before Show, so that an event raised during the call is still reported.
        Follow(banner, ShowBannerOption);
        _shownBanner = banner;
        banner.Show();
    }

    private static void HideBanner()
    {
        // One pattern rejects both null and a banner that has since been destroyed, so Hide is not
        // called on a dead object.
        if (_shownBanner is not { IsDestroyed: false } banner)
        {
            Report(HideBannerOption + ": no house banner is shown");
            return;
        }

        banner.Hide();
    }

    private static void ShowFullscreen(AdUnit unit, string option)
    {
        if (NextAd(unit, option) is not { } ad)
            return;
        Follow(ad, option);
        // Rewarded ads report the grant in addition to the events that Follow covers.
        if (ad is Rewarded rewarded)
            rewarded.HiddenWithResult += granted => Report($"{option}: closed, rewarded {granted}");
        ad.Show();
    }

    private static IAd? NextAd(AdUnit unit, string option)
    {
        if (Core.GetService<CrossPromoService>() is not { IsInitialized: true } service)
        {
            Report(option + ": the cross-promotion service is not running");
            return null;
        }

        var ad = service.GetAd(unit, Placement);
        if (ad is null)
            Report($"{option}: no house ad is ready for \"{Placement}\"");
        return ad;
    }

    private static void Follow(IAd ad, string option)
    {
        // Read once here; the handlers capture this value and do not ask the ad again when they
        // fire.
        var app = ad.DisplayedAdInfo.PromotedAppId;
        ad.Shown += () => Report($"{option}: shown {app}");
        ad.ShowFailed += () => Report($"{option}: failed {app}");
        ad.Clicked += () => Report($"{option}: clicked {app}");
        ad.Hidden += () => Report($"{option}: hidden {app}");
    }

    private static void Report(string text)
    {
        Debug.Log("[CP] " + text);
        SimulatedDevice.Current?.Notices.Display(text);
    }
}
