/*
 * Checks how in-app purchases turn into revenue events, a stored lifetime total and a purchase
 * status. A test starts the service through the rig, may deliver remote threshold lists, then
 * raises PurchaseUpdated on the purchases fake or calls TrackCustomPurchase. Results are read from
 * the journal for the ordered calls to the SDK fakes, from Prefs for what outlives a run, and from
 * Tracking for the live state. Start has to come first, since Tracking reads through the rig's
 * current service.
 */
using System.Globalization;
using Engine.Storage;
using Vantrel.BusinessLogic.Tests.Fakes;
using Vantrel.InAppPurchases;

namespace Vantrel.BusinessLogic.Tests;

public sealed class IapRevenueTrackingTests : IDisposable
{
    private readonly BusinessLogicRig rig = new();

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// The cost is text because the tracker parses it, so a test can pass null or words. Id stays
    /// at the record's default, gems, which the warning text in the last test relies on.
    /// </summary>
    private static FakePurchase Bought(string? baseCost) => new(PurchaseState.Succeeded, ProductType.Consumable, baseCost);

    /// <summary>
    /// Looked up through the rig on each use, so after Relaunch it yields the new service's
    /// tracker; a value to compare across a restart must be taken beforehand.
    /// </summary>
    private IapRevenueTracking Tracking => rig.Service!.IapRevenueTracking!;

    [Fact]
    public void A_first_launch_has_no_purchase_and_no_warning_about_the_purchase_time_it_never_had()
    {
        var status = rig.Start().PurchaseStatus!;

        Assert.False(status.WasPurchaseMade);
        Assert.Equal(default, status.LastPurchaseTime);
        Assert.DoesNotContain(rig.Host.Logs.Messages, m => m.StartsWith("Failed to parse last purchase time", StringComparison.Ordinal));
    }

    [Fact]
    public void A_stored_purchase_time_that_does_not_read_is_warned_about()
    {
        // Written before Start, so the service meets the text as a leftover of an earlier run.
        Prefs.SetString(IapRevenueTracking.LastPurchaseTimePrefsKey, "yesterday");

        var status = rig.Start().PurchaseStatus!;

        Assert.Equal(default, status.LastPurchaseTime);
        Assert.Contains("Failed to parse last purchase time: yesterday.", rig.Host.Logs.Messages);
    }

    [Fact]
    public void A_custom_purchase_records_the_status_before_its_events_and_adds_no_revenue()
    {
        var service = rig.Start();
        // The handler writes into the same journal as the SDK fakes, which fixes its place among
        // their calls, and reading the flag inside it shows that the status was already set when
        // the event fired.
        service.PurchaseStatus!.PurchaseMade += () => rig.Journal.Add("status: PurchaseMade " + service.PurchaseStatus.WasPurchaseMade);
        rig.Journal.Clear();

        service.TrackCustomPurchase(4.99, "USD", "gems_100");

        Assert.Equal(["status: PurchaseMade True", "facebook: LogEvent custom_iap_fb_sdk", "tiktok: TrackCustomEvent custom_iap_tiktok_sdk"], rig.Journal.Lines);
        Assert.Equal(0, Tracking.LifetimePurchaseRevenue);
        Assert.False(Prefs.HasKey(IapRevenueTracking.LifetimeRevenuePrefsKey));
        Assert.Equal(1, Prefs.GetInt(IapRevenueTracking.PurchaseMadePrefsKey));
        Assert.Equal(["custom_iap_fb_sdk", "custom_iap_tiktok_sdk"], Tracking.EventHistory.Entries.Select(e => e.Text));
        Assert.Contains("BusinessLogicService :: TrackCustomPurchase", rig.Host.Logs.Messages);
    }

    [Fact]
    public void A_remote_threshold_list_is_sorted_from_0_before_the_walk_so_no_threshold_below_the_total_is_passed_over()
    {
        rig.Start();
        // Spaces are trimmed, while abc, the empty entry, -2, NaN and Infinity are dropped; the
        // remaining 5, 1 and 10 are sorted and get a leading 0.
        rig.FetchSucceeds(("IAP_REVENUE_MMP_THRESHOLD_LIST", "5, 1,abc, -2 ,10,,NaN,Infinity"));
        Assert.Equal([0f, 1f, 5f, 10f], Tracking.ThresholdConfigurations[0].thresholds);

        Fake.Of(rig.Purchases).Raise(nameof(IInAppPurchasesService.PurchaseUpdated), Bought("4.99"));
        Assert.Equal(["SendEvent iap_revenue_over_1_mmp"], rig.Journal.Of("mmp"));
        // 4.99 + 6 = 10.99 passes both 5 and 10 in one purchase, and each is reported, lowest
        // first.
        Fake.Of(rig.Purchases).Raise(nameof(IInAppPurchasesService.PurchaseUpdated), Bought("6"));

        Assert.Equal(["SendEvent iap_revenue_over_1_mmp", "SendEvent iap_revenue_over_5_mmp", "SendEvent iap_revenue_over_10_mmp"], rig.Journal.Of("mmp"));
        Assert.Equal(10.99, Tracking.LifetimePurchaseRevenue, 10);
        Assert.Equal("10.99", Prefs.GetString(IapRevenueTracking.LifetimeRevenuePrefsKey));
    }

    [Fact]
    public void A_store_purchase_sends_the_custom_events_then_the_thresholds_per_destination_then_records_the_status()
    {
        var service = rig.Start();
        service.PurchaseStatus!.PurchaseMade += () => rig.Journal.Add("status: PurchaseMade");
        // One threshold per destination, each below the 2.5 purchase, so each destination reports
        // once and the order between them shows.
        rig.FetchSucceeds(("IAP_REVENUE_FB_THRESHOLD_LIST", "0.5"), ("IAP_REVENUE_MMP_THRESHOLD_LIST", "1"), ("IAP_REVENUE_TIKTOK_THRESHOLD_LIST", "2"));
        rig.Journal.Clear();

        Fake.Of(rig.Purchases).Raise(nameof(IInAppPurchasesService.PurchaseUpdated), Bought("2.5"));

        Assert.Equal(
            ["facebook: LogEvent custom_iap_fb_sdk", "tiktok: TrackCustomEvent custom_iap_tiktok_sdk", "mmp: SendEvent iap_revenue_over_1_mmp",
                "facebook: LogEvent iap_revenue_over_0_500_fb", "tiktok: TrackCustomEvent iap_revenue_over_2_tiktok", "status: PurchaseMade"],
            rig.Journal.Lines);
        // A store purchase puts just its threshold events in the history; the custom events went
        // to the destinations but are not listed, unlike after TrackCustomPurchase.
        Assert.Equal(["iap_revenue_over_1_mmp", "iap_revenue_over_0_500_fb", "iap_revenue_over_2_tiktok"], Tracking.EventHistory.Entries.Select(e => e.Text));
    }

    [Fact]
    public void The_default_lists_report_nothing_and_a_list_arriving_later_starts_from_the_total_without_replaying()
    {
        rig.Start();
        rig.FetchSucceeds();
        Fake.Of(rig.Purchases).Raise(nameof(IInAppPurchasesService.PurchaseUpdated), Bought("3"));
        Assert.Equal(["TrackCustomEvent custom_iap_tiktok_sdk"], rig.Journal.Of("tiktok"));
        Assert.Empty(rig.Journal.Of("mmp"));

        // The total is already 3 when the list arrives, so the walk is placed at 2, and 0.5 and 2
        // stay unreported; the next purchase brings the total to exactly 5, which counts as
        // reached.
        rig.RemoteUpdate(("IAP_REVENUE_TIKTOK_THRESHOLD_LIST", "0.5,2,5"));
        Fake.Of(rig.Purchases).Raise(nameof(IInAppPurchasesService.PurchaseUpdated), Bought("2"));

        Assert.Equal(["TrackCustomEvent custom_iap_tiktok_sdk", "TrackCustomEvent custom_iap_tiktok_sdk", "TrackCustomEvent iap_revenue_over_5_tiktok"], rig.Journal.Of("tiktok"));
    }

    /// <summary>
    /// A whole number is written without decimals; a fraction gets three places and an underscore
    /// for the point, so 1.25 becomes 1_250.
    /// </summary>
    [Theory]
    [InlineData(5f, "5")]
    [InlineData(0.5f, "0_500")]
    [InlineData(10f, "10")]
    [InlineData(1.25f, "1_250")]
    [InlineData(0.001f, "0_001")]
    public void Thresholds_become_event_name_text(float threshold, string text)
    {
        Assert.Equal(text, IapRevenueTracking.ThresholdToStringAcceptableAsEventName(threshold));
    }

    /// <summary>
    /// German uses a comma as decimal separator and ar-SA has a non-Gregorian default calendar, so
    /// a cost, total or time handled with the current culture could come back wrong or not at all.
    /// </summary>
    [Theory]
    [InlineData("de-DE")]
    [InlineData("ar-SA")]
    [InlineData("en-US")]
    public void The_purchase_status_survives_a_restart_with_its_time_to_the_second_in_any_culture(string culture)
    {
        var previous = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(culture);
            rig.Start();
            Fake.Of(rig.Purchases).Raise(nameof(IInAppPurchasesService.PurchaseUpdated), Bought("1.5"));
            var made = Tracking.LastPurchaseTime;
            rig.Relaunch();

            Assert.True(rig.Service!.PurchaseStatus!.WasPurchaseMade);
            // Storage keeps whole seconds, so the ticks past the last full second are cut off
            // before comparing: 12:00:05.75 becomes 12:00:05.
            Assert.Equal(made.AddTicks(-(made.Ticks % TimeSpan.TicksPerSecond)), Tracking.LastPurchaseTime);
            Assert.NotEqual(default, Tracking.LastPurchaseTime);
            Assert.Equal(1.5, Tracking.LifetimePurchaseRevenue);
            Assert.DoesNotContain(rig.Host.Logs.Messages, m => m.StartsWith("Failed to parse last purchase time", StringComparison.Ordinal));
        }
        finally
        {
            // The thread may go on to run other tests, so its culture is put back even when an
            // assertion fails.
            CultureInfo.CurrentCulture = previous;
        }
    }

    [Fact]
    public void Clearing_the_status_forgets_it_without_an_event_and_the_next_purchase_records_it_again()
    {
        rig.Start();
        var raised = 0;
        Tracking.PurchaseMade += () => raised++;
        rig.Service!.TrackCustomPurchase(1, "USD", "gems");

        Tracking.ClearPurchaseStatus();
        Assert.Equal((false, default(DateTime), 1), (Tracking.WasPurchaseMade, Tracking.LastPurchaseTime, raised));
        Assert.False(Prefs.HasKey(IapRevenueTracking.PurchaseMadePrefsKey));
        Assert.False(Prefs.HasKey(IapRevenueTracking.LastPurchaseTimePrefsKey));
        Assert.Contains("BusinessLogicService :: ClearPurchaseStatus", rig.Host.Logs.Messages);

        rig.Service.TrackCustomPurchase(1, "USD", "gems");
        Assert.Equal((true, 2), (Tracking.WasPurchaseMade, raised));
    }

    [Theory]
    [InlineData("abc")]
    [InlineData("NaN")]
    [InlineData("Infinity")]
    [InlineData("-Infinity")]
    [InlineData("-1")]
    [InlineData(null)]
    public void A_base_cost_that_is_no_valid_amount_adds_no_revenue_and_still_records_the_events_and_the_status(string? baseCost)
    {
        rig.Start();
        rig.FetchSucceeds(("IAP_REVENUE_MMP_THRESHOLD_LIST", "1"));
        Fake.Of(rig.Purchases).Raise(nameof(IInAppPurchasesService.PurchaseUpdated), Bought("0.5"));

        Fake.Of(rig.Purchases).Raise(nameof(IInAppPurchasesService.PurchaseUpdated), Bought(baseCost));

        Assert.Equal(0.5, Tracking.LifetimePurchaseRevenue);
        Assert.Equal("0.5", Prefs.GetString(IapRevenueTracking.LifetimeRevenuePrefsKey));
        Assert.Empty(rig.Journal.Of("mmp"));
        Assert.Equal(2, rig.Journal.Of("tiktok").Count(line => line == "TrackCustomEvent custom_iap_tiktok_sdk"));
        Assert.True(Tracking.WasPurchaseMade);
        // A null cost is interpolated as nothing, so for that case the expected text has empty
        // quotes.
        Assert.Contains(rig.Host.Logs.Messages, m => m == $"IapRevenueTracking :: TrackPurchase :: the base cost '{baseCost}' of gems is no valid amount; no revenue is added.");
    }
}
