/*
 * Covers the service's life cycle and its public answers: start-up, queue preparation, the
 * periodic refresh, selector data, the advertising identifier and the controller of each unit.
 * Each test builds its own host from Settings and usually reads the recording source's ordered
 * Calls or counts exact log messages. Time is the engine's and moves only when a test steps it, so
 * hours of refresh delay pass quickly.
 */
using Vantrel.CrossPromo.Tests.Support;

namespace Vantrel.CrossPromo.Tests.Service;

public sealed class CrossPromoServiceTests
{
    /// <summary>
    /// Values are written as JSON by hand: booleans in lower case, hours in the invariant culture
    /// so that 0.5 does not become "0,5", and additional inserted as it stands, so it must be a
    /// valid JSON array.
    /// </summary>
    private static string Settings(bool prepareOnInit = true, float refreshHours = 12, string? source = null, string additional = "[]") =>
        $$"""{"waterfallsSource": "{{source ?? ServiceHost.RecordingSource}}", "prepareQueuesOnInit": {{(prepareOnInit ? "true" : "false")}}, "waterfallsRefreshDelayHours": {{refreshHours.ToString(System.Globalization.CultureInfo.InvariantCulture)}}, "additionalQueues": {{additional}}}""";

    [Fact]
    public void It_starts_after_its_services_is_found_by_class_and_selector_contract_and_prepares_its_queues()
    {
        // The repeated and the empty name test the clean-up of the list: just one "level_end"
        // request is expected.
        using var host = new ServiceHost(Settings(additional: """["level_end", "level_end", ""]"""));

        var service = host.Service;
        Assert.True(service.IsInitialized);
        Assert.Same(service, Core.GetService<ISelectorDataSource>());
        Assert.True(host.Source.StartedAfter);
        Assert.Equal(1, host.Count("[CP] Initialized."));
        // The exact list also fixes the order, with the cached offline queue last. Unlike in a
        // refresh, "default" is not requested here.
        Assert.Equal(["Initialize", "level_end", "offline (cached)"], host.Source.Calls);
        Assert.Equal(3, service.AssetsDownloadManager.MaximumActiveDownloads);
        Assert.Equal([typeof(WebRequestImpressionTarget), typeof(DefaultImpressionTarget)], service.ImpressionTargets.Select(target => target.GetType()));
        Assert.Equal([typeof(ClickTargetAndroid), typeof(ClickTargetWeb)], service.ClickTargets.Select(target => target.GetType()));
        Assert.DoesNotContain(host.Engine.Logs.Messages, m => m.EndsWith(" does not have a proper implementation of IClickTarget!", StringComparison.Ordinal));
        Assert.IsType<AdFilterAndroid>(service.AdFilter);
    }

    [Fact]
    public void Without_preparation_at_start_nothing_is_asked_until_prepared_and_a_second_preparation_does_nothing()
    {
        using var host = new ServiceHost(Settings(prepareOnInit: false));
        Assert.Equal(1, host.Count("[CP] Initialized without queues."));
        Assert.Empty(host.Source.Calls);

        host.Service.PrepareQueues();
        // The second call must neither add requests nor log the message again.
        host.Service.PrepareQueues();

        Assert.Equal(["Initialize", "offline (cached)"], host.Source.Calls);
        Assert.Equal(1, host.Count("[CP] Queues preparation has been requested..."));
    }

    [Fact]
    public void A_refresh_comes_one_period_after_preparation_and_asks_each_named_queue_once_then_the_offline_one()
    {
        using var host = new ServiceHost(Settings(refreshHours: 0.5f, additional: """["shop"]"""));
        // Drops the calls made at start-up, so what is recorded from here on comes from the
        // refresh.
        host.Source.Calls.Clear();

        // Half an hour is 1800 seconds: nothing may happen by 1790, and the next 20 seconds cross
        // the mark.
        host.Engine.StepSeconds(1790, 10);
        Assert.Empty(host.Source.Calls);
        host.Engine.StepSeconds(20, 10);

        Assert.Equal(["shop", "default", "offline (cached)"], host.Source.Calls);
    }

    [Fact]
    public void A_period_of_zero_disables_the_refresh()
    {
        using var host = new ServiceHost(Settings(refreshHours: 0));
        host.Source.Calls.Clear();

        // Two days pass in ten-minute steps, so a zero taken as "refresh at once" or replaced by a
        // default of some hours would show up as calls.
        host.Engine.StepSeconds(48 * 3600, 600);

        Assert.Equal(1, host.Count("[CP] Waterfall refresh loop is disabled."));
        Assert.Empty(host.Source.Calls);
    }

    [Fact]
    public void Initialising_again_keeps_one_refresh_loop()
    {
        using var host = new ServiceHost(Settings(refreshHours: 1));
        var service = host.Service;
        // Stops halfway through the first period. A loop that survived the restart would fire 1800
        // seconds after it and the new loop at 3600, giving two rounds of calls within the 3610
        // seconds below instead of one.
        host.Engine.StepSeconds(1800, 10);

        service.Deinitialize();
        service.Initialize();
        // Read after Initialize, so the calls are taken from the source in use now.
        var source = host.Source;
        source.Calls.Clear();
        host.Engine.StepSeconds(3610, 10);

        Assert.Equal(["default", "offline (cached)"], source.Calls);
    }

    /// <summary>
    /// An empty name has its own message; a type that is not a source and a type that does not
    /// exist share the other.
    /// </summary>
    [Theory]
    [InlineData("", "Could not initialize Cross-Promotion service. The waterfall source is not set!")]
    [InlineData("Vantrel.CrossPromo.Tests.Support.NotASource", "Could not initialize Cross-Promotion service. The waterfall source instance type is not assignable to IWaterfallsSource!")]
    [InlineData("Vantrel.CrossPromo.NoSuchSource", "Could not initialize Cross-Promotion service. The waterfall source instance type is not assignable to IWaterfallsSource!")]
    public void A_source_that_is_not_set_or_not_a_source_leaves_the_service_down_and_is_never_made(string source, string error)
    {
        // The counter is static and outlives a test, so it is reset before the host starts.
        NotASource.Created = 0;
        using var host = new ServiceHost(Settings(source: source));

        Assert.False(host.Service.IsInitialized);
        Assert.Equal(1, host.Count(error));
        Assert.Equal(0, NotASource.Created);
        Assert.Null(host.Service.GetAdUnitConfiguration(AdUnit.Banner));
        Assert.False(host.Service.IsAdAvailable(AdUnit.Banner));
    }

    [Fact]
    public void Deinitialising_forgets_the_settings_and_stops_the_source()
    {
        using var host = new ServiceHost(Settings());
        // Held before the service lets go of it, so that its last call can still be read.
        var source = host.Source;

        host.Service.Deinitialize();

        Assert.Equal("Deinitialize", source.Calls[^1]);
        Assert.False(host.Service.IsInitialized || host.Service.AreQueuesPrepared);
        Assert.Null(host.Service.GetAdUnitConfiguration(AdUnit.Interstitial));
    }

    [Fact]
    public void Selector_data_that_comes_late_resumes_on_the_callers_context()
    {
        using var host = new ServiceHost(Settings());
        var data = new SelectorData { defaultPattern = "mcmc" };
        var resumedOnMain = false;

        // An async wrapper is needed to see where the caller resumes: the line after the await
        // runs on whichever thread the continuation was given.
        async Task<SelectorData?> Ask()
        {
            var result = await host.Service.GetPatternSelectorDataAsync(AdUnit.Interstitial, CancellationToken.None);
            resumedOnMain = Engine.Threading.MainThread.IsMainThread;
            return result;
        }

        var task = Ask();
        // The source has not answered yet, so stepping alone must not complete the task.
        host.Step(3);
        Assert.False(task.IsCompleted);
        // The source's answer comes on a worker thread, as a polling source's does.
        ServiceHost.OnWorker(() => host.Source.SelectorData.SetResult(data));

        Assert.Same(data, host.Await(task));
        Assert.True(resumedOnMain);
        Assert.Contains("Interstitial default", host.Source.SelectorRequests);
    }

    [Fact]
    public void Selector_data_cancelled_or_answered_with_none_gives_none_with_the_warning()
    {
        using var host = new ServiceHost(Settings());
        using var cancel = new CancellationTokenSource();

        var task = host.Service.GetPatternSelectorDataAsync(AdUnit.Rewarded, "shop", cancel.Token);
        // The source has no answer set, so cancelling is what ends the wait; the caller gets null
        // and the warning, not a cancellation exception.
        cancel.Cancel();

        Assert.Null(host.Await(task));
        Assert.Equal(1, host.Count("[CP] Waterfall source returned null selector data for ad unit Rewarded and queue shop."));
    }

    [Fact]
    public void Selector_data_without_a_source_gives_none_with_the_error()
    {
        using var host = new ServiceHost(Settings(source: ""));

        var task = host.Service.GetPatternSelectorDataAsync(AdUnit.Banner, CancellationToken.None);

        // Without a source there is nothing to wait for, so the task is complete as soon as it is
        // returned.
        Assert.True(task.IsCompleted);
        Assert.Null(host.Await(task));
        Assert.Equal(1, host.Count("[CP] Waterfall source is not initialized."));
    }

    [Fact]
    public void The_advertising_identifier_is_the_devices_once_it_may_be_had()
    {
        using var host = new ServiceHost(Settings());
        // Start-up alone does not fill the cache; the request below both returns the identifier
        // and stores it.
        Assert.Equal(CrossPromoService.ZeroAdvertisingId, host.Service.CachedAdvertisingId);

        var task = host.Service.GetAdvertisingId();

        var id = host.Await(task);
        Assert.NotEqual(CrossPromoService.ZeroAdvertisingId, id);
        Assert.Equal(id, host.Service.CachedAdvertisingId);
    }

    [Fact]
    public void Tracking_addresses_carry_the_identifier_the_service_cached_while_it_runs()
    {
        using var host = new ServiceHost(Settings());
        var tracking = new TrackingEventsAndroid(new AdData { clickUrlsRaw = ["http://127.0.0.1/c?g={GAID}"] });
        // One tracking object is read three times with different results, so the macro is filled
        // in on each read and not at construction. Once the service is deinitialised it is
        // replaced with nothing.
        Assert.Equal(["http://127.0.0.1/c?g=" + CrossPromoService.ZeroAdvertisingId], tracking.Clicks);

        var id = host.Await(host.Service.GetAdvertisingId());
        Assert.Equal(["http://127.0.0.1/c?g=" + id], tracking.Clicks);

        host.Service.Deinitialize();
        Assert.Equal(["http://127.0.0.1/c?g="], tracking.Clicks);
    }

    [Fact]
    public void Each_unit_has_its_controller()
    {
        using var host = new ServiceHost(Settings());
        var service = host.Service;

        // Enum.GetValues gives the units in value order, and the type filter leaves out MoreGames,
        // whose controller has another base and is checked separately below.
        Assert.Equal(
            [AdUnit.EmbeddedSquare, AdUnit.Banner, AdUnit.Interstitial, AdUnit.Rewarded, AdUnit.InteractiveIcon],
            Enum.GetValues<AdUnit>().Where(unit => service.GetAdUnitController(unit) is AdUnitControllerBase).Select(unit => ((AdUnitControllerBase)service.GetAdUnitController(unit)!).SupportedAdUnit));
        Assert.Same(service.MoreGamesController, service.GetAdUnitController(AdUnit.MoreGames));
        Assert.Same(service.MoreGamesController, MoreGamesController.Live);
        // Six lies outside the defined units, and such a value throws instead of returning null.
        Assert.Throws<ArgumentOutOfRangeException>(() => service.GetAdUnitController((AdUnit)6));
        Assert.False(service.IsAdAvailable(AdUnit.Banner, ""));
        Assert.False(service.IsFullscreenAdCurrentlyDisplayed());
    }
}
