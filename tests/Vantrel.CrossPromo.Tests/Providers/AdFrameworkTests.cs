/*
 * Shows house ads from end to end through the advertisements service, with a simulated device and
 * UI in place of a real one. Each test fills a unit with a house ad, sets the selector's pattern
 * to "c" and calls Show on the framework's controller. It then clicks in the drawn panel until the
 * result callback fires. The result must name the cross-promo provider, and its flags must match
 * what was done in the panel.
 */
using Platform.Android.CrossPromotion;
using Platform.Device;
using Vantrel.Advertisements;
using Vantrel.Advertisements.CrossPromoProvider;
using Vantrel.CrossPromo.Tests.Support;

namespace Vantrel.CrossPromo.Tests.Providers;

public sealed class AdFrameworkTests
{
    [Fact]
    public void A_pattern_step_c_shows_a_house_interstitial_through_the_ad_framework_with_its_selection_reason()
    {
        using var units = new UnitHost();
        units.Fill(AdUnit.Interstitial, HouseAdFiles.Entry("reef", clicks: ["http://127.0.0.1/click?id=1"]));
        // The pattern is set before Show so that the choice falls on the cross-promo provider,
        // which the result's ProviderType confirms.
        units.Host.Source.SelectorData.SetResult(new SelectorData { defaultPattern = "c" });
        var controller = Core.GetService<IAdvertisementsService>()!.GetAdUnitController<IInterstitialAdResult>()!;
        Assert.Contains(((AdUnitControllerBase<IInterstitialAdResult>)controller).Providers, p => p is CrossPromoInterstitialProvider);
        IInterstitialAdResult? result = null;

        controller.Show(finished => result = finished, "default");
        units.WaitUntil("the house interstitial to be drawn", () => Panel(HouseAdKind.Interstitial) is not null);
        var shown = Assert.Single(((InterstitialController)units.Service.GetAdUnitController(AdUnit.Interstitial)!).activeAds.Values);
        // The selection reason travels as a tracking parameter on the click address of the ad on
        // show, so it has to be there before the click.
        Assert.Contains("af_sub3=pattern-fill", Assert.Single(shown.DisplayedAdInfo.Clicks!), StringComparison.Ordinal);
        units.Ui.Click(HouseAdPanel.InstallButtonName);
        units.WaitUntil("the click to be dispatched", () => units.Dispatched.Contains("click Interstitial"));
        units.Ui.Click(HouseAdPanel.CloseButtonName);
        units.WaitUntil("the framework to finish the show", () => result is not null);

        Assert.Equal(typeof(CrossPromoInterstitialProvider), result!.ProviderType);
        Assert.True(result.WasSuccess && result.WasClicked);
        Assert.Equal(["impression Interstitial", "click Interstitial"], units.Dispatched);
    }

    /// <summary>
    /// The ad's countdown is 2 seconds: closing after 2.3 gives the reward, closing after 0.5 does
    /// not. Both still count as a successful show.
    /// </summary>
    [Theory]
    [InlineData(2.3f, true)]
    [InlineData(0.5f, false)]
    public void A_pattern_step_c_shows_a_house_rewarded_ad_that_rewards_only_after_its_countdown(float watched, bool rewarded)
    {
        using var units = new UnitHost();
        units.Fill(AdUnit.Rewarded, HouseAdFiles.Entry("reef", block: """{"title": "Reef", "rewardSeconds": 2}"""));
        units.Host.Source.SelectorData.SetResult(new SelectorData { defaultPattern = "c" });
        var controller = Core.GetService<IAdvertisementsService>()!.GetAdUnitController<IRewardedAdResult>()!;
        IRewardedAdResult? result = null;

        controller.Show(finished => result = finished, "default");
        units.WaitUntil("the house rewarded ad to be drawn", () => Panel(HouseAdKind.Rewarded) is not null);
        units.Host.Engine.StepSeconds(watched);
        units.Ui.Click(HouseAdPanel.CloseButtonName);
        units.WaitUntil("the framework to finish the show", () => result is not null);

        Assert.Equal(typeof(CrossPromoRewardedProvider), result!.ProviderType);
        Assert.Equal((true, rewarded), (result.WasSuccess, result.WasRewarded));
    }

    /// <summary>
    /// Gives null while there is no device or no open panel of that kind, so the wait conditions
    /// can poll it from the start.
    /// </summary>
    private static HouseAdPanel? Panel(HouseAdKind kind) => SimulatedDevice.Current?.WebViews.OpenPanel(kind);
}
