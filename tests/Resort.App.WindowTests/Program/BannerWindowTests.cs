/*
 * Checks that a shown banner gives way to an interstitial and returns once that ad is closed. One
 * fixed pixel is sampled in four captures: the bare island, the banner, the ad's backdrop and the
 * banner again. Waits follow the simulated mediation's state, and a few frames are stepped before
 * the later captures so that the drawing has caught up with that state.
 */
using Engine;
using Engine.Devices;
using Platform.Device;
using Platform.Vendors.Mediation;
using Resort.App.Ads;
using Resort.App.Tests.Support;
using Resort.Game.Framework.Services;
using Vantrel.Advertisements;
using WindowTestSupport;
using Core = Vantrel.Core;

namespace Resort.App.Tests.Program;

public class BannerWindowTests
{
    /// <summary>
    /// The expected colours at the sampled pixel: white while the strip is up, the dark backdrop
    /// while the ad covers it.
    /// </summary>
    private static readonly Color Strip = Color.FromHex("#FFFFFF");
    private static readonly Color Backdrop = Color.FromHex("#14202E");

    // Between the strip's label and its button, in window pixels.
    private const int X = 390;
    private const int Y = 916;

    [WindowFact]
    public void The_banner_strip_hides_under_a_test_ad_and_comes_back_after_its_close()
    {
        using var game = new PlayedThroughGameWindow("banner-window");
        var window = game.Window;
        game.WaitUntilPlaying("the interstitial ready", () => Core.GetService<AdvertisementsService>()?.GetAdUnitController<IInterstitialAdResult>()?.IsReady == true);
        var island = window.Capture("island.png");
        var mediation = SimulatedDevice.Current!.Mediation;
        // Evaluated whenever it is called, so a wait that uses it describes the ad and the banners
        // as they are at that moment.
        string Seen() => $"a full-screen ad {(mediation.FullScreenAd is null ? "gone" : "open")}, {mediation.Banners.Count(b => b.IsVisible)} of {mediation.Banners.Count()} banners visible";

        Assert.True(DebugOptions.Invoke("Show banner", AdsDebugOptions.Category));
        game.WaitUntil("a banner to show", () => mediation.Banners.Any(b => b.IsVisible), Seen);
        window.Step(3);
        var shown = window.Capture("banner.png");
        // The control sample: if the island were already white here, finding white with the banner
        // up would prove nothing.
        Assert.False(island.IsNear(X, Y, Strip, 12), "the island itself is not the strip's colour");
        Assert.True(shown.IsNear(X, Y, Strip, 12), shown.Describe(X, Y));

        Assert.True(DebugOptions.Invoke("Show interstitial", AdsDebugOptions.Category));
        game.WaitUntil("the interstitial to cover the game", () => mediation.FullScreenAd is not null, Seen);
        window.Step(3);
        var covered = window.Capture("ad.png");
        Assert.True(covered.IsNear(X, Y, Backdrop, 12), covered.Describe(X, Y));
        Assert.DoesNotContain(mediation.Banners, b => b.IsVisible);

        var ad = mediation.FullScreenAd!;
        game.WaitOutCountdown(ad);
        game.Tap(MediationAdView.CloseButtonName);
        // Both conditions must hold in the same check, since the ad can be gone before a banner is
        // visible again.
        game.WaitUntil("the interstitial gone and the banner back", () => mediation.FullScreenAd is null && mediation.Banners.Any(b => b.IsVisible), Seen);
        window.Step(3);
        var after = window.Capture("after.png");
        Assert.True(after.IsNear(X, Y, Strip, 12), after.Describe(X, Y));
    }
}
