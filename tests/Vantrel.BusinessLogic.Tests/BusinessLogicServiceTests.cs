/*
 * Checks how the service connects the ad, purchase, attribution and remote-config services to its
 * trackers, and how it lets go of them again. Node switches and fake answers are set before
 * rig.Start(), which initialises the service, binds its handlers and starts the remote fetch.
 * Tests then raise events on the fakes or complete the fetch by hand, and read the outcome from
 * the journal, subscriber counts, logs and tracker state. Restarting deinitialises and initialises
 * the same service object, which shows whether bindings are released and remote values survive.
 */
using Vantrel.Advertisements;
using Vantrel.BusinessLogic.Tests.Fakes;
using Vantrel.Attribution;
using Vantrel.BusinessLogic;
using Vantrel.Firebase;
using Vantrel.InAppPurchases;

namespace Vantrel.BusinessLogic.Tests;

public sealed class BusinessLogicServiceTests : IDisposable
{
    /// <summary>
    /// The order fixes the positions in the arrays that Bindings returns, so the expected arrays in
    /// the binding test depend on it.
    /// </summary>
    private static readonly string[] ControllerEvents = ["WillShow", "Finished", "Ready", "Clicked"];

    private readonly BusinessLogicRig rig = new();

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// AdImpression is a plain delegate property, so its handlers are counted through the
    /// invocation list, with null as zero. The purchase and conversion figures each add up two
    /// events, so 2 stands for one handler on each.
    /// </summary>
    private (int Impression, int RemoteUpdates, int Purchases, int Conversions, int[] Interstitial, int[] Rewarded, int[] Banner) Bindings() =>
        (rig.Ads.AdImpression?.GetInvocationList().Length ?? 0,
            Fake.Of(rig.RemoteConfig).Subscribers(nameof(IFirebaseRemoteConfigService.RemoteConfigUpdated)),
            Fake.Of(rig.Purchases).Subscribers(nameof(IInAppPurchasesService.PurchaseUpdated)) + Fake.Of(rig.Purchases).Subscribers(nameof(IInAppPurchasesService.SubscriptionRenewed)),
            Fake.Of(rig.Attribution).Subscribers(nameof(IAttributionService.ConversionDataReceived)) + Fake.Of(rig.Attribution).Subscribers(nameof(IAttributionService.ConversionDataFailed)),
            ControllerEvents.Select(Fake.Of(rig.Interstitial).Subscribers).ToArray(),
            ControllerEvents.Select(Fake.Of(rig.Rewarded).Subscribers).ToArray(),
            ControllerEvents.Select(Fake.Of(rig.Banner).Subscribers).ToArray());

    [Fact]
    public void Every_handler_is_bound_once_unbound_by_deinitialising_and_bound_once_again_by_the_next_initialisation()
    {
        // Clicked is 0 for interstitial and rewarded because that handler is added only when a
        // show begins, while the banner's is bound from the start. The interstitial has no Ready
        // handler, hence its third 0.
        var expected = (1, 1, 2, 2, new[] { 1, 1, 0, 0 }, new[] { 1, 1, 1, 0 }, new[] { 0, 0, 0, 1 });
        var service = rig.Start();
        // The tuple's own equality would compare the arrays by reference, so Equivalent is used to
        // compare their contents.
        Assert.Equivalent(expected, Bindings(), strict: true);
        Assert.Single(rig.Fetches);

        ((ICoreServiceBase)service).Deinitialize();
        Assert.Equivalent((0, 0, 0, 0, new[] { 0, 0, 0, 0 }, new[] { 0, 0, 0, 0 }, new[] { 0, 0, 0, 0 }), Bindings(), strict: true);

        ((ICoreServiceBase)service).Initialize();
        Assert.Equivalent(expected, Bindings(), strict: true);
        // Each initialisation starts its own fetch, so the count grows to 2 where the handler
        // counts return to 1.
        Assert.Equal(2, rig.Fetches.Count);
    }

    [Fact]
    public void A_click_counts_once_per_show_and_a_show_cut_off_by_deinitialising_leaves_no_click_subscription_behind()
    {
        rig.Node.mmpMediationClickedEvents = true;
        rig.Start();
        var rewarded = Fake.Of(rig.Rewarded);

        // WillShow adds the click handler and the first click removes it, so the second click
        // finds no subscriber and sends nothing.
        rewarded.Raise("WillShow");
        rewarded.Raise("Clicked");
        rewarded.Raise("Clicked");
        Assert.Equal(["SendEvent mediation_click"], rig.Journal.Of("mmp").Where(line => line.Contains("click", StringComparison.Ordinal)));

        // This show never gets its click before the restart. Had its handler survived, the next
        // click would be sent twice and the total would be 3 instead of 2.
        rewarded.Raise("WillShow");
        rig.Restart();
        rewarded.Raise("WillShow");
        rewarded.Raise("Clicked");
        Assert.Equal(2, rig.Journal.Of("mmp").Count(line => line == "SendEvent mediation_click"));
        Assert.Equal(0, rewarded.Subscribers("Clicked"));
    }

    [Fact]
    public void The_banner_click_subscription_stays_and_a_cross_promotion_provider_sends_the_cross_promotion_click()
    {
        // Both switches are on, so the event name alone tells which kind of click the service
        // chose.
        rig.Node.mmpCrossPromotionClickedEvents = true;
        rig.Node.mmpMediationClickedEvents = true;
        rig.Start();
        var banner = Fake.Of(rig.Banner);
        // Reading a property on a fake is a call to its getter, so the answer is stored under the
        // accessor's name.
        banner.Answers["get_CurrentProvider"] = Fake.Create<ICrossPromoBannerProvider>(rig.Journal, "provider");

        banner.Raise("Clicked");
        banner.Raise("Clicked");
        // Changing the provider between clicks shows that it is looked up at each click, not
        // remembered from the binding.
        banner.Answers["get_CurrentProvider"] = null;
        banner.Raise("Clicked");

        Assert.Equal(["SendEvent cp_click", "SendEvent cp_click", "SendEvent mediation_click"], rig.Journal.Of("mmp").Where(line => line.Contains("click", StringComparison.Ordinal)));
        Assert.Equal(1, banner.Subscribers("Clicked"));
    }

    [Fact]
    public void The_controllers_events_become_fill_shown_and_failed_events_with_their_placements()
    {
        rig.Start();
        rig.Journal.Clear();

        Fake.Of(rig.Rewarded).Raise("Ready");
        Fake.Of(rig.Rewarded).Raise("Finished", new RewardedAdResult("level_end") { WasSuccess = true });
        // Raises an event with no handler: the expected lists hold a fill for the rewarded ad but
        // none for the interstitial.
        Fake.Of(rig.Interstitial).Raise("Ready");
        Fake.Of(rig.Interstitial).Raise("Finished", new InterstitialAdResult("pause") { WasSuccess = false });

        // A successful rewarded result gives both ad and ad_video, while WasSuccess = false gives
        // ad_fail. The placement comes from the result object.
        Assert.Equal(
            ["LogEvent ad_fill {ad_type=rewarded}", "LogEvent ad {ad_type=rewarded, ad_location=level_end}", "LogEvent ad_video {ad_location=level_end}",
                "LogEvent ad_fail {ad_type=interstitial, ad_location=pause}"],
            rig.Journal.Of("firebase"));
        // The history gets no entry for ad_video. The filter drops entries from the start, such as
        // "firebase: no_tablet".
        Assert.Equal(["ad_fill: rewarded", "ad: rewarded - level_end", "ad_fail: interstitial - pause"],
            rig.Service!.AnalyticsTracking!.EventHistory.Entries.Select(e => e.Text).Where(text => text.StartsWith("ad", StringComparison.Ordinal)));
    }

    [Fact]
    public void Remote_values_reach_all_three_trackers_at_the_fetch_and_every_update_and_a_failed_fetch_reapplies_the_last_ones()
    {
        rig.Node.firebaseAdRevenueThresholds.eventsEnabled = false;
        var service = rig.Start();
        // One key for each tracker: the click switch for analytics, the threshold list for
        // purchases and the impression switch for ad revenue.
        rig.FetchSucceeds(("MEDIATION_CLICK_MMP", "true"), ("IAP_REVENUE_MMP_THRESHOLD_LIST", "1"), ("AF_TRACKING_IMPRESSION", "TRUE"));
        service.TrackCustomPurchase(0, "USD", "x");
        service.AnalyticsTracking!.TrackAdClick(false);
        // The remote list holds only "1"; the leading 0 is put in front of it when the list is
        // applied.
        Assert.Equal([0f, 1f], service.IapRevenueTracking!.ThresholdConfigurations[0].thresholds);
        Assert.True(rig.Node.mmpAdRevenueThresholds.eventsEnabled);
        Assert.Contains("SendEvent mediation_click", rig.Journal.Of("mmp"));

        rig.RemoteUpdate(("IAP_REVENUE_MMP_THRESHOLD_LIST", "2"), ("HIGH_PERFORMANCE_DEVICES", Engine.App.SystemInfo.DeviceModel));
        rig.Journal.Clear();
        service.AnalyticsTracking.TrackAdClick(false);
        Assert.Equal([0f, 2f], service.IapRevenueTracking.ThresholdConfigurations[0].thresholds);
        // The update has no MEDIATION_CLICK_MMP key, so the switch falls back and the click is no
        // longer sent: the value from the fetch is not carried over.
        Assert.Empty(rig.Journal.Of("mmp"));
        Assert.True(service.AnalyticsTracking.IsHighPerformanceDevice);

        rig.Restart();
        // The failed fetch brings no values, so the thresholds and the device flag below can only
        // come from those applied before the restart.
        rig.Fetches[^1].Fail!();
        Assert.Equal([0f, 2f], rig.Service!.IapRevenueTracking!.ThresholdConfigurations[0].thresholds);
        Assert.True(rig.Service.AnalyticsTracking!.IsHighPerformanceDevice);
        Assert.Equal(1, Fake.Of(rig.RemoteConfig).Subscribers(nameof(IFirebaseRemoteConfigService.RemoteConfigUpdated)));
    }

    /// <summary>
    /// Each of the three keys stands for one tracker, in the order purchase, impression, analytics,
    /// so the order in which they are read shows the order in which the trackers are updated.
    /// </summary>
    [Fact]
    public void The_fetch_and_every_update_reapply_the_remote_values_to_the_purchase_then_the_impression_then_the_analytics_tracker()
    {
        rig.Start();
        var fetched = new ReadLog(new Dictionary<string, string>(StringComparer.Ordinal));
        var updated = new ReadLog(new Dictionary<string, string>(StringComparer.Ordinal));

        // Called directly, because FetchSucceeds would build its own dictionary and the reads
        // could not be recorded. The dictionaries can be empty, since only the lookups matter.
        rig.Fetches[^1].Success!(fetched);
        Fake.Of(rig.RemoteConfig).Raise(nameof(IFirebaseRemoteConfigService.RemoteConfigUpdated), updated, new List<string>());

        string[] firstReads = ["IAP_REVENUE_FB_THRESHOLD_LIST", "FB_REVENUE_WHITELIST", "MEDIATION_CLICK_FB"];
        // Other keys are filtered out, but a repeated read of one of the three would fail too, so
        // each is read once per application.
        foreach (var reads in new[] { fetched.Keys, updated.Keys })
            Assert.Equal(firstReads, reads.Where(firstReads.Contains));
    }

    [Fact]
    public void Without_remote_import_nothing_is_fetched_or_subscribed_and_the_nodes_own_switches_apply()
    {
        // With the import off, the dynamic revenue switch set below can take effect only from the
        // node itself.
        rig.Node.importFirebaseConfig = false;
        rig.Node.useDynamicRevenueMmp = true;
        var service = rig.Start();

        Assert.Empty(rig.Fetches);
        Assert.Equal(0, Fake.Of(rig.RemoteConfig).Subscribers(nameof(IFirebaseRemoteConfigService.RemoteConfigUpdated)));
        service.TrackCustomAdImpression(new CustomAdImpressionInfo(AdRevenueMediation.UnityLevelPlay, "p", 0.06, "n", "f", "u"));
        Assert.Contains("SendEvent ad_revenue_dynamic_mmp", rig.Journal.Of("mmp"));
    }

    [Theory]
    [InlineData(ConversionStatus.Unspecified, "Unexpected conversion status encountered.")]
    [InlineData(ConversionStatus.Failed, "Error conversion status have status failed.")]
    public void A_conversion_status_other_than_received_at_start_up_sets_the_unknown_install_source_until_the_data_arrives(ConversionStatus status, string warning)
    {
        // Set before the start, because the service asks for the status while it initialises and
        // no event is raised at that point.
        Fake.Of(rig.Attribution).Answers["get_ConversionDataStatus"] = status;
        rig.Start();

        // The filter leaves out start-up events such as no_tablet and keeps the user properties.
        Assert.Equal(["SetUserPropertyString ad_network unknown"], rig.Journal.Of("firebase").Where(line => line.StartsWith("SetUser", StringComparison.Ordinal)));
        Assert.Contains(rig.Host.Logs.Messages, m => m.Contains("BasicAnalyticsTracking :: ConversionDataFail :: Fail to received conversion data with error => " + warning, StringComparison.Ordinal));

        // The handler stays bound after the failed status, so data that arrives later replaces
        // "unknown" with the real network.
        Fake.Of(rig.Attribution).Raise(nameof(IAttributionService.ConversionDataReceived), Conversion(("af_status", "Non-organic"), ("media_source", "tiktok_ads")));
        Assert.Equal("SetUserPropertyString ad_network tiktok_ads", rig.Journal.Of("firebase")[^1]);
    }

    /// <summary>
    /// No event is raised here: the service has to read the data from the attribution property, or
    /// a conversion that came in early would be lost.
    /// </summary>
    [Fact]
    public void A_conversion_received_before_start_up_is_applied_at_once()
    {
        Fake.Of(rig.Attribution).Answers["get_ConversionDataStatus"] = ConversionStatus.Received;
        Fake.Of(rig.Attribution).Answers["get_ConversionData"] = Conversion(("af_status", "Organic"));
        rig.Start();

        Assert.Equal(["SetUserPropertyString ad_network organic"], rig.Journal.Of("firebase").Where(line => line.StartsWith("SetUser", StringComparison.Ordinal)));
    }

    /// <summary>
    /// The two events accept different product types: a subscription counts only through the
    /// renewal event, a consumable or non-consumable only through PurchaseUpdated. Either way the
    /// state has to be Succeeded, and a restored purchase is not counted.
    /// </summary>
    [Theory]
    [InlineData(false, PurchaseState.Succeeded, ProductType.Consumable, false, true)]
    [InlineData(false, PurchaseState.Succeeded, ProductType.NonConsumable, false, true)]
    [InlineData(false, PurchaseState.Succeeded, ProductType.Consumable, true, false)]
    [InlineData(false, PurchaseState.Failed, ProductType.Consumable, false, false)]
    [InlineData(false, PurchaseState.Pending, ProductType.Consumable, false, false)]
    [InlineData(false, PurchaseState.Succeeded, ProductType.Subscription, false, false)]
    [InlineData(true, PurchaseState.Succeeded, ProductType.Subscription, false, true)]
    [InlineData(true, PurchaseState.Succeeded, ProductType.Consumable, false, false)]
    [InlineData(true, PurchaseState.Failed, ProductType.Subscription, false, false)]
    public void Store_purchases_are_tracked_only_when_succeeded_and_not_restored_subscriptions_only_when_renewed(
        bool renewal, PurchaseState state, ProductType type, bool restored, bool tracked)
    {
        var service = rig.Start();
        var purchase = new FakePurchase(state, type, "2.5", restored);

        Fake.Of(rig.Purchases).Raise(renewal ? nameof(IInAppPurchasesService.SubscriptionRenewed) : nameof(IInAppPurchasesService.PurchaseUpdated), purchase);

        Assert.Equal(tracked, service.PurchaseStatus!.WasPurchaseMade);
        // The cost is given as the text "2.5" and must arrive as the number 2.5. An untracked
        // purchase leaves the revenue at 0.
        Assert.Equal(tracked ? 2.5 : 0, service.IapRevenueTracking!.LifetimePurchaseRevenue);
        // The log uses "SubscriptionUpdated" for the event called SubscriptionRenewed, so the
        // event's own name can't be used here.
        var name = renewal ? "SubscriptionUpdated" : "PurchaseUpdated";
        Assert.Equal(tracked, rig.Host.Logs.Messages.Any(m => m.Contains($"BusinessLogicService :: {name} :: {name} gems, BaseCost => 2.5", StringComparison.Ordinal)));
    }

    [Fact]
    public void Without_an_ad_service_nothing_binds_to_ads_and_the_rest_still_works()
    {
        rig.Remove<IAdvertisementsService>();
        var service = rig.Start();

        // The rig keeps its ad fakes after the removal, so they can still be asked whether
        // anything was bound to them.
        Assert.Null(rig.Ads.AdImpression);
        Assert.Equal(0, Fake.Of(rig.Rewarded).Subscribers("Ready"));
        service.TrackCustomAdImpression(new CustomAdImpressionInfo(AdRevenueMediation.UnityLevelPlay, "p", 0.25, "n", "f", "u"));
        service.TrackCustomPurchase(1, "USD", "gems");
        // Revenue of 0.25 passes the 0.2 threshold, so impressions reported by hand still reach
        // Firebase without the ad service.
        Assert.Contains("LogEventOnce ad_revenue_over_0_2", rig.Journal.Of("firebase"));
        Assert.True(service.PurchaseStatus!.WasPurchaseMade);
    }

    [Fact]
    public void Without_any_other_service_the_service_starts_and_tracks_into_its_stores()
    {
        // The configuration node is still found, because the rig's lookup answers for it apart
        // from the list being cleared.
        rig.RemoveAll();
        var service = rig.Start();

        service.TrackCustomAdImpression(new CustomAdImpressionInfo(AdRevenueMediation.Custom, "p", 0.25, "n", "f", "u"));
        service.TrackCustomPurchase(1, "USD", "gems");

        Assert.True(service.IsInitialized);
        Assert.Empty(rig.Journal.Lines);
        // With no destination left, the lifetime revenue and the purchase status are the only
        // places where the two calls can be seen.
        Assert.Equal(0.25, service.AdImpressionTracking!.LifetimeAdRevenue);
        Assert.True(service.PurchaseStatus!.WasPurchaseMade);
    }

    /// <summary>
    /// Key lookup is ordinal, so names such as af_status must be written in their exact case.
    /// </summary>
    private static Dictionary<string, object?> Conversion(params (string Key, object? Value)[] values) => values.ToDictionary(v => v.Key, v => v.Value, StringComparer.Ordinal);
}
