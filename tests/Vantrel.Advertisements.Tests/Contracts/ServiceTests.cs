/*
 * Checks the running advertisements service: which controllers it creates, which providers and
 * selector they receive, and how it passes ad events on. RaiseEvent reaches the controllers that
 * handle the event and also reports the fullscreen state to subscribers as true or false.
 * TestMoreGamesController, found in the test assembly, records the events it receives and so
 * serves as the probe. The last test takes the service down and up again and compares the old
 * controller with the new one.
 */
using Vantrel.Advertisements.Events;
using Vantrel.Advertisements.Rewarded;
using Vantrel.Advertisements.Tests.Support;

namespace Vantrel.Advertisements.Tests.Contracts;

public sealed class ServiceTests : IDisposable
{
    private readonly AdsHost host = new();

    public void Dispose()
    {
        // The flag is static and would outlive the test that sets it, making controllers in later
        // tests throw.
        TestMoreGamesController.ThrowOnEvents = false;
        host.Dispose();
    }

    [Fact]
    public void The_service_creates_a_controller_per_key_with_a_controller_class_including_a_test_assemblys()
    {
        var service = host.Service;
        Assert.True(service.IsInitialized);
        // Both sides are sorted by full name, since the order of the keys does not matter.
        // IAppOpenAdResult is absent because no controller class exists for it.
        Assert.Equal(
            new[] { typeof(IBannerAdResult), typeof(IInterstitialAdResult), typeof(IRewardedAdResult), typeof(IMoreGamesAdResult) }.OrderBy(t => t.FullName, StringComparer.Ordinal),
            service.Controllers.Keys.OrderBy(t => t.FullName, StringComparer.Ordinal));
        Assert.IsType<InterstitialController>(service.GetInterstitialController());
        Assert.IsType<RewardedController>(service.GetRewardedController());
        Assert.IsType<Vantrel.Advertisements.Banners.BannerController>(service.GetBannerController());
    }

    [Fact]
    public void The_test_unit_gets_a_default_row_the_cross_promotion_first_selector_and_its_discovered_providers()
    {
        var controller = Assert.IsType<TestMoreGamesController>(host.Service.GetAdUnitController<IMoreGamesAdResult>());
        var row = AdvertisementsExtensions.ConfigNode!.GetConfigForAdUnit<IMoreGamesAdResult>();
        Assert.Equal(("CrossPromoMoreGames", AdvertisementsConfigNode.MoreGamesSelectorTypeName), (row.adUnitName, row.selectorType));
        Assert.IsType<Vantrel.Advertisements.Selectors.CrossPromoFirstSelector<IMoreGamesAdResult>>(controller.Selector);
        // Single also proves that the dummy provider is left out under the default configuration;
        // the next test allows it.
        var provider = Assert.IsType<TestCrossPromoProvider>(Assert.Single(controller.Providers));
        Assert.True(provider.Initialized);
        Assert.Equal(AdState.Ready, controller.State);
    }

    [Fact]
    public void Test_providers_join_only_when_the_configuration_allows_them()
    {
        // Ends the default host before another starts. The class's own Dispose() runs on it again
        // after the test, so AdsHost has to bear a second call.
        host.Dispose();
        using var allowing = new AdsHost("""{ "useDummyProvidersOnDevice": true }""");
        var controller = allowing.Service.GetAdUnitController<IMoreGamesAdResult>()!;
        Assert.Contains(controller.Providers, p => p is TestDummyProvider);
    }

    [Fact]
    public void A_key_without_a_controller_class_has_no_controller()
    {
        Assert.Null(host.Service.GetAdUnitController<IAppOpenAdResult>());
        // Asking for an unknown key gives null and a log line, not an exception.
        Assert.True(host.Logged("[AdvertisementsService:GetAdUnitController] could not find an instance of controller for result type IAppOpenAdResult"));
        Assert.Null(Vantrel.Core.GetService<IAppOpenAdsService>());
    }

    [Fact]
    public void Ad_events_reach_the_handling_controllers_with_one_shared_instance_and_report_the_fullscreen_state()
    {
        var service = host.Service;
        var controller = (TestMoreGamesController)service.GetAdUnitController<IMoreGamesAdResult>()!;
        var fullscreen = new List<bool>();
        service.FullscreenAdShown += fullscreen.Add;
        // Shown is raised twice on purpose: the service does not filter repeats, so subscribers
        // get true twice, and the controller receives the same event instance both times. A
        // handler therefore must not keep changes in the event object.
        service.RaiseEvent<FullscreenAdShownEvent>();
        service.RaiseEvent<FullscreenAdShownEvent>();
        service.RaiseEvent<FullscreenAdHiddenEvent>();
        Assert.Equal([true, true, false], fullscreen);
        Assert.Equal(3, controller.Events.Count);
        Assert.Same(controller.Events[0], controller.Events[1]);
        Assert.IsType<FullscreenAdHiddenEvent>(controller.Events[2]);
    }

    [Fact]
    public void A_throwing_handler_or_fullscreen_subscriber_is_logged_and_the_others_still_run()
    {
        var service = host.Service;
        TestMoreGamesController.ThrowOnEvents = true;
        var fullscreen = new List<bool>();
        // Subscribed before the recording listener, so its exception comes first. The listener
        // still receives false because each failure is caught and logged on its own, as is the one
        // thrown by the controller.
        service.FullscreenAdShown += _ => throw new InvalidOperationException("listener broke");
        service.FullscreenAdShown += fullscreen.Add;
        service.RaiseEvent<FullscreenAdHiddenEvent>();
        Assert.Equal([false], fullscreen);
        Assert.True(host.Logged("[AdvertisementsService:FullscreenAdShown] Exception while invoking event listener broke."));
        Assert.True(host.Logged("handler broke"));
    }

    [Fact]
    public void An_interstitial_show_reports_fullscreen_shown_and_hidden_also_when_it_fails()
    {
        var service = host.Service;
        var fullscreen = new List<bool>();
        service.FullscreenAdShown += fullscreen.Add;
        // The provider fails its show, yet the pair true, false must be complete. Without the
        // closing false, whatever paused for the fullscreen ad, such as the banner, would not
        // resume.
        var controller = host.Interstitial(null, Providers.Interstitial(show: Outcome.Fail));
        controller.Show();
        host.Step(30);
        Assert.Equal([true, false], fullscreen);
    }

    [Fact]
    public void Deinitialize_forgets_the_controllers_so_a_new_Initialize_builds_working_ones()
    {
        var service = host.Service;
        // The old controller is kept by reference so that it can still be inspected after the
        // service has let go of it. Its provider list must be emptied too, not just the service's
        // dictionary.
        var before = (TestMoreGamesController)service.GetAdUnitController<IMoreGamesAdResult>()!;
        ((ICoreServiceBase)service).Deinitialize();
        Assert.False(service.IsInitialized);
        Assert.Empty(service.Controllers);
        Assert.Empty(before.Providers);

        service.Initialize();
        // Gives the new controllers frames to prepare, without which Ready could not be expected
        // below.
        host.Step(3);
        var after = (TestMoreGamesController)service.GetAdUnitController<IMoreGamesAdResult>()!;
        Assert.NotSame(before, after);
        Assert.Single(after.Providers);
        Assert.Equal(AdState.Ready, after.State);
        // One event shows that dispatch has moved over completely: the new controller gets it once
        // and the old one not at all.
        service.RaiseEvent<FullscreenAdShownEvent>();
        Assert.Single(after.Events);
        Assert.Empty(before.Events);
    }
}
