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
        game.StepUntilPlaying(() => Core.GetService<AdvertisementsService>()?.GetAdUnitController<IInterstitialAdResult>()?.IsReady == true);
        var island = window.Capture("island.png");
        var mediation = SimulatedDevice.Current!.Mediation;

        Assert.True(DebugOptions.Invoke("Show banner", AdsDebugOptions.Category));
        game.StepUntil(() => mediation.Banners.Any(b => b.IsVisible));
        window.Step(3);
        var shown = window.Capture("banner.png");
        Assert.False(island.IsNear(X, Y, Strip, 12), "the island itself is not the strip's colour");
        Assert.True(shown.IsNear(X, Y, Strip, 12), shown.Describe(X, Y));

        Assert.True(DebugOptions.Invoke("Show interstitial", AdsDebugOptions.Category));
        game.StepUntil(() => mediation.FullScreenAd is not null);
        window.Step(3);
        var covered = window.Capture("ad.png");
        Assert.True(covered.IsNear(X, Y, Backdrop, 12), covered.Describe(X, Y));
        Assert.DoesNotContain(mediation.Banners, b => b.IsVisible);

        var ad = mediation.FullScreenAd!;
        for (var i = 0; i < 600 && !ad.CountdownEnded; i++) window.Step();
        game.Tap(MediationAdView.CloseButtonName);
        game.StepUntil(() => mediation.FullScreenAd is null && mediation.Banners.Any(b => b.IsVisible));
        window.Step(3);
        var after = window.Capture("after.png");
        Assert.True(after.IsNear(X, Y, Strip, 12), after.Describe(X, Y));
    }
}
