/*
 * Drives the LevelPlay providers through loading, showing, failing and teardown against a
 * simulated network, whose JSON script sets delays, revenue and failures for each ad unit. The
 * first two tests go through AdsHost and its ad unit controllers. The others create a provider
 * inside a MediationHost and must call Initialize themselves before they prepare or show. Tests
 * step or settle the host to let scripted delays pass, then compare the collected states, results
 * and journal entries.
 */
using Platform.Vendors.Mediation;
using TestSupport;
using Vantrel.Advertisements.Mediation;
using Vantrel.Advertisements.Tests.Support;

namespace Vantrel.Advertisements.Tests.Mediation;

public sealed class ProviderTests
{
    /// <summary>
    /// The keys must match the ids the hosts are configured with. Only the interstitial has a
    /// displayFailure, so the rewarded unit can be shown to its end with the same script.
    /// </summary>
    private const string Network = """
        {
          "start": { "delaySeconds": 0 },
          "adUnits": {
            "test_rewarded_1": { "loadDelaySeconds": 0.2, "revenue": 0.01, "countdownSeconds": 1 },
            "test_interstitial_1": { "loadDelaySeconds": 0.2, "revenue": 0.004, "displayFailure": { "code": 77, "message": "Renderer crashed" } },
            "b1": { "loadDelaySeconds": 0.3 },
            "b2": { "loadDelaySeconds": 0.3 }
          }
        }
        """;

    [Fact]
    public void A_rewarded_show_closed_after_its_countdown_finishes_rewarded_with_the_ad_info_and_one_impression()
    {
        using var host = new AdsHost(network: Network);
        var controller = host.Service.GetAdUnitController<IRewardedAdResult>()!;
        var provider = Assert.Single(((AdUnitController<IRewardedAdResult>)controller).Providers.OfType<LevelPlayRewardedProvider>());
        Assert.True(controller.IsReady);
        var states = new List<AdState>();
        // Subscribed once the ad is ready, so the list holds what the show causes and not the
        // earlier load.
        provider.StateChanged += states.Add;
        var impressions = new List<IAdImpressionInfo>();
        host.Service.AdImpression += impressions.Add;
        IRewardedAdResult? result = null;

        controller.Show(r => result = r, "level_end");
        host.Step(3);
        // The script sets a countdown of 1 second, so 1.2 seconds passes it before the close
        // button is clicked; the reward depends on that order.
        host.StepSeconds(1.2f);
        new UiDriver(host.Engine).Click(MediationAdView.CloseButtonName);
        host.Step(3);

        // Only the first two states are compared, which leaves open what the provider reports
        // after Finished.
        Assert.Equal([AdState.Showing, AdState.Finished], states.Take(2));
        Assert.NotNull(result);
        Assert.True(result.WasSuccess);
        Assert.True(result.WasRewarded);
        Assert.Equal(("test_rewarded_1", "level_end"), (((LevelPlayRewardedAdResult)result).adInfo?.AdUnitId, result.Placement));
        var impression = Assert.Single(impressions);
        Assert.Equal(("LevelPlay", 0.01), (impression.Mediation, impression.Revenue));
    }

    [Fact]
    public void A_display_failure_makes_the_provider_show_failed_and_the_result_carries_the_networks_reason()
    {
        using var host = new AdsHost(network: Network);
        var controller = host.Service.GetAdUnitController<IInterstitialAdResult>()!;
        var provider = Assert.Single(((AdUnitController<IInterstitialAdResult>)controller).Providers.OfType<LevelPlayInterstitialProvider>());
        var states = new List<AdState>();
        provider.StateChanged += states.Add;
        IInterstitialAdResult? result = null;

        controller.Show(r => result = r, "menu");
        host.Engine.WaitUntil("the interstitial's show result", () => result is not null, seen: () => $"states [{string.Join(", ", states)}]");

        Assert.Equal(AdState.ShowFailed, states[0]);
        Assert.False(result!.WasSuccess);
        // The network's message and the provider's own text are joined without a separator, and
        // the comparison is exact.
        Assert.Equal("Renderer crashedShow Failed Provider was: LevelPlayInterstitialProvider", result.ErrorDescription);
    }

    [Fact]
    public void Before_any_show_the_current_result_is_a_fresh_record_each_time_and_a_ready_provider_skips_prepare()
    {
        using var host = new MediationHost(Network, """{ "adUnitsConfiguration": { "rewardedIds": "test_rewarded_1" } }""");
        var provider = new LevelPlayRewardedProvider();
        var states = new List<AdState>();
        provider.StateChanged += states.Add;
        provider.Initialize();

        Assert.NotSame(provider.CurrentResult, provider.CurrentResult);
        Assert.Equal("_", provider.CurrentResult.Placement);
        provider.Prepare("start");
        // The load takes 0.2 seconds, so after 0.3 the provider is Ready and the second Prepare
        // meets a finished load.
        host.Settle(0.3);
        provider.Prepare("again");

        // Both Preparing entries come before Ready, so neither stems from the second Prepare,
        // which only logs that it was skipped.
        Assert.Equal([AdState.Preparing, AdState.Preparing, AdState.Ready], states);
        Assert.True(host.Logged("[LevelPlay:Rewarded] Prepare skipped - already ready or preparing (IsReady: True, State: Ready)"));
    }

    [Fact]
    public void Deinitialize_destroys_the_providers_ads_and_no_sdk_event_reaches_it_afterwards()
    {
        using var host = new MediationHost(Network, """{ "adUnitsConfiguration": { "rewardedIds": "test_rewarded_1" } }""");
        var provider = new LevelPlayRewardedProvider();
        provider.Initialize();
        provider.Prepare("start");
        host.Settle();
        // A new list after Prepare keeps the earlier states out; anything in it was raised by or
        // after Deinitialize.
        var states = new List<AdState>();
        provider.StateChanged += states.Add;

        provider.Deinitialize();
        // Half a second outlasts the scripted load delay of 0.2, so a load callback still on its
        // way would have arrived before the check.
        host.Settle(0.5);

        Assert.Empty(states);
        Assert.Equal(0, provider.Manager!.Count);
        Assert.Contains("Dispose", host.Journal());
    }

    [Fact]
    public void The_first_banner_show_before_the_sdk_start_displays_as_soon_as_the_banner_loads_and_hide_covers_every_banner()
    {
        using var host = new MediationHost(Network, """{ "adUnitsConfiguration": { "bannerIds": "b1,b2" } }""");
        var provider = new LevelPlayBannerProvider();
        provider.Initialize();

        // Neither Prepare nor an explicit SDK start comes first, so Show itself has to lead to
        // both. The 0.5 seconds that follow cover the 0.3 second banner load.
        provider.Show("bottom");
        host.Settle(0.5);

        var strip = Assert.Single(host.Device.Mediation.Banners);
        Assert.True(strip.IsVisible);
        Assert.Equal(AdState.Showing, provider.State);
        provider.Hide();
        Assert.False(strip.IsVisible);
        // Two ids are configured but one strip is on screen. Two HideAd entries show that Hide
        // goes to the banner that is not displayed as well.
        Assert.Equal(["HideAd", "HideAd"], host.Journal("HideAd"));
        Assert.Equal(AdState.Hidden, provider.State);
        provider.Destroy();
        // The strips are checked only after settling, so Destroy need not remove them within the
        // call.
        host.Settle();
        Assert.Empty(host.Device.Mediation.Banners);
    }
}
