/*
 * Checks what an ad impression sets off: an analytics event, a revenue record for attribution, and
 * threshold events as the lifetime revenue passes set amounts. The tests drive a BusinessLogicRig:
 * they start the service, feed it remote configuration, raise impressions and read the sent calls
 * from the rig's journal, filed under firebase, facebook, tiktok and mmp. Lifetime revenue and
 * install source live in Prefs, so a test that seeds them does so before Start. xUnit makes a new
 * instance, and so a new rig, for each test case.
 */
using Engine.Storage;
using Vantrel.Attribution;
using Vantrel.BusinessLogic.Tests.Fakes;
using Vantrel.Utility;

namespace Vantrel.BusinessLogic.Tests;

public sealed class AdImpressionTrackingTests : IDisposable
{
    private readonly BusinessLogicRig rig = new();

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// Keeps a destination's threshold lines by their lower-case "revenue_". The match is
    /// case-sensitive, so "LogAdRevenue" records drop out, but "ad_revenue_dynamic" events would
    /// pass; tests of those filter the journal themselves.
    /// </summary>
    private string[] Thresholds(string prefix) =>
        rig.Journal.Of(prefix).Where(line => line.Contains("revenue_", StringComparison.Ordinal) && !line.Contains("ad_impression", StringComparison.Ordinal)).ToArray();

    [Fact]
    public void Impressions_send_their_event_and_revenue_record_and_each_destination_its_thresholds_with_its_own_names()
    {
        rig.Start();
        rig.FetchSucceeds();

        rig.Impression(0.06);
        // Brings the total from 0.06 to 0.12, so 0.1 is crossed by the sum and by neither
        // impression alone.
        rig.Impression(0.06);
        Assert.Equal(["LogEventOnce ad_revenue_over_0_1"], Thresholds("firebase"));
        Assert.Equal(["LogEvent ad_revenue_0_10_usd"], Thresholds("facebook"));
        Assert.Equal(["TrackCustomEvent ad_revenue_0_10_usd"], Thresholds("tiktok"));
        rig.Impression(0.5);

        Assert.Equal(3, rig.Journal.Of("firebase").Count(line => line.StartsWith("LogEvent ad_impression {ad_platform=ironSource, ad_source=unity, ad_format=rewarded_video, ad_unit_name=default, currency=USD, value=", StringComparison.Ordinal)));
        // The total is now 0.62, and one impression reports each threshold it jumps over, in
        // rising order. Firebase is expected to stop at 0.5, while the two social destinations
        // also report 0.6.
        Assert.Equal(["LogEventOnce ad_revenue_over_0_1", "LogEventOnce ad_revenue_over_0_2", "LogEventOnce ad_revenue_over_0_3", "LogEventOnce ad_revenue_over_0_4", "LogEventOnce ad_revenue_over_0_5"],
            Thresholds("firebase"));
        Assert.Equal(new[] { "0_10", "0_20", "0_30", "0_40", "0_50", "0_60" }.Select(t => "LogEvent ad_revenue_" + t + "_usd"), Thresholds("facebook"));
        Assert.Equal(new[] { "0_10", "0_20", "0_30", "0_40", "0_50", "0_60" }.Select(t => "TrackCustomEvent ad_revenue_" + t + "_usd"), Thresholds("tiktok"));
        Assert.Equal(["LogAdRevenue unity UnityLevelPlay 0.06 USD {ad_unit=rewarded_video}", "LogAdRevenue unity UnityLevelPlay 0.06 USD {ad_unit=rewarded_video}", "LogAdRevenue unity UnityLevelPlay 0.5 USD {ad_unit=rewarded_video}"],
            rig.Journal.Of("mmp"));
        Assert.Equal("0.62", Prefs.GetString(AdImpressionTracking.LifetimeRevenuePrefsKey));
        var history = rig.Service!.AdImpressionTracking!.EventHistory.Entries.Select(e => e.Text).ToList();
        Assert.Contains("ad impression :rewarded_video revenue 0.5 (UnityLevelPlay/unity) ", history);
        // The history writes this threshold with a dot, unlike the event name sent, which has an
        // underscore.
        Assert.Contains("firebase: ad_revenue_over_0.1", history);
        Assert.Contains("ad_revenue_0_60_usd", history);
    }

    [Fact]
    public void The_lifetime_revenue_survives_a_killed_process_and_thresholds_passed_before_are_not_reported_again()
    {
        rig.Start();
        rig.Impression(0.35);
        rig.Relaunch();
        // Drops the lines for 0.1 to 0.3 from before the relaunch, so what remains was sent by the
        // new process.
        rig.Journal.Clear();

        rig.Impression(0.1);

        // Compared to 10 decimals, because 0.35 + 0.1 in doubles need not equal the literal 0.45.
        Assert.Equal(0.45, rig.Service!.AdImpressionTracking!.LifetimeAdRevenue, 10);
        Assert.Equal(["LogEventOnce ad_revenue_over_0_4"], Thresholds("firebase"));
    }

    [Fact]
    public void Attribution_threshold_events_start_with_the_next_threshold_once_remote_configuration_switches_them_on()
    {
        rig.Start();
        rig.FetchSucceeds();
        rig.Impression(0.35);
        Assert.Empty(Thresholds("mmp"));

        rig.RemoteUpdate(("AF_TRACKING_IMPRESSION", "true"));
        rig.Impression(0.2);
        // An update without the switch must leave the events on, or the next impression would send
        // nothing.
        rig.RemoteUpdate();
        rig.Impression(0.2);

        // The total goes 0.35, 0.55, 0.75. The thresholds 0.1 to 0.3, passed while the events were
        // off, are not made up for; the second impression sends 0.4 and 0.5, the third 0.7.
        Assert.Equal(["SendEvent ad_revenue_over_0_4", "SendEvent ad_revenue_over_0_5", "SendEvent ad_revenue_over_0_7"], Thresholds("mmp"));
        Assert.True(rig.Node.mmpAdRevenueThresholds.eventsEnabled);
    }

    /// <summary>
    /// The rows fix the list rules: an empty allow list admits any source that isn't blocked, a
    /// missing source counts as "unknown", spaces around entries are ignored, and case matters, so
    /// "Organic" is not admitted by "organic".
    /// </summary>
    [Theory]
    [InlineData("organic", "organic", "organic,other", false)]
    [InlineData("organic", "", "", true)]
    [InlineData(null, "", "", true)]
    [InlineData(null, "unknown", "", true)]
    [InlineData("tiktok_ads", " tiktok_ads , organic ", "", true)]
    [InlineData("tiktok_ads", "organic", "", false)]
    [InlineData("Organic", "organic", "", false)]
    [InlineData("organic", "", "paid, organic", false)]
    public void Attribution_thresholds_follow_the_install_source_lists_where_the_block_list_wins(string? source, string allow, string block, bool allowed)
    {
        if (source is not null)
            Prefs.SetString(BasicAnalyticsTracking.InstallSourcePrefsKey, source);
        rig.Start();
        rig.FetchSucceeds(("AF_TRACKING_IMPRESSION", "TRUE"), ("AF_REVENUE_WHITELIST", allow), ("AF_REVENUE_BLACKLIST", block));

        // Any amount past the first threshold would do: the test asks only whether threshold
        // events went out, not which.
        rig.Impression(0.35);

        Assert.Equal(allowed, Thresholds("mmp").Length > 0);
        Assert.Contains(rig.Host.Logs.Messages, m => m == $"AdImpressionTracking :: IsMmpWhitelisted :: source=>{source ?? "unknown"} :: isWhitelisted=>{allowed}");
    }

    [Theory]
    [InlineData("organic", "organic", "organic,tiktok_ads", false)]
    [InlineData(null, "", "", true)]
    [InlineData("tiktok_ads", "", "organic", true)]
    public void Social_thresholds_follow_their_own_install_source_lists(string? source, string allow, string block, bool allowed)
    {
        if (source is not null)
            Prefs.SetString(BasicAnalyticsTracking.InstallSourcePrefsKey, source);
        rig.Start();
        // The attribution block list names a source no row uses, so the outcome rests on the FB
        // lists alone.
        rig.FetchSucceeds(("FB_REVENUE_WHITELIST", allow), ("FB_REVENUE_BLACKLIST", block), ("AF_REVENUE_BLACKLIST", "everything_else"));

        rig.Impression(0.15);

        Assert.Equal(allowed ? ["LogEvent ad_revenue_0_10_usd"] : [], Thresholds("facebook"));
        // TikTok reports in each row, even where Facebook is blocked, so the FB lists must not
        // reach it.
        Assert.Equal(["TrackCustomEvent ad_revenue_0_10_usd"], Thresholds("tiktok"));
    }

    [Fact]
    public void The_dynamic_revenue_event_goes_out_once_in_the_launch_that_crosses_its_threshold()
    {
        // Starts just below the threshold of 0.2: the impressions bring the total to 0.16, 0.26
        // and 0.36, so only the second one crosses it.
        Prefs.SetString(AdImpressionTracking.LifetimeRevenuePrefsKey, "0.15");
        rig.Start();
        rig.FetchSucceeds(("AD_REVENUE_DYNAMIC_FB", "True"), ("AD_REVENUE_DYNAMIC_TIKTOK", "true"), ("AD_REVENUE_DYNAMIC_MMP", "TRUE"), ("AD_REVENUE_DYNAMIC_THRESHOLD", "0.2"));

        rig.Impression(0.01);
        rig.Impression(0.1);
        rig.Impression(0.1);

        Assert.Equal(["facebook: LogEvent ad_revenue_dynamic_fb", "tiktok: TrackCustomEvent ad_revenue_dynamic_tiktok", "mmp: SendEvent ad_revenue_dynamic_mmp"],
            rig.Journal.Lines.Where(line => line.Contains("dynamic", StringComparison.Ordinal)));

        rig.Restart();
        rig.FetchSucceeds(("AD_REVENUE_DYNAMIC_MMP", "TRUE"), ("AD_REVENUE_DYNAMIC_THRESHOLD", "0.2"));
        rig.Impression(0.1);
        // After the restart the total already lies above 0.2, so the next impression crosses
        // nothing. The journal isn't cleared, and the one line is that of the first launch.
        Assert.Single(rig.Journal.Of("mmp"), line => line.Contains("dynamic", StringComparison.Ordinal));
    }

    /// <summary>
    /// Each revenue is picked to tell the default from the given text: with "-1" or "0" taken
    /// literally, 0.0001 would already send, and with "Infinity" 0.05 never would. The rows at 0.05
    /// also show that reaching the threshold exactly is enough.
    /// </summary>
    [Theory]
    [InlineData("abc", 0.04, false)]
    [InlineData("abc", 0.05, true)]
    [InlineData("1", 0.5, false)]
    [InlineData("NaN", 0.0001, false)]
    [InlineData("NaN", 0.05, true)]
    [InlineData("-1", 0.0001, false)]
    [InlineData("0", 0.0001, false)]
    [InlineData("Infinity", 0.05, true)]
    public void A_dynamic_threshold_that_is_no_finite_positive_number_counts_as_5_cents(string threshold, double revenue, bool sent)
    {
        rig.Start();
        rig.FetchSucceeds(("AD_REVENUE_DYNAMIC_MMP", "true"), ("AD_REVENUE_DYNAMIC_THRESHOLD", threshold));

        rig.Impression(revenue);

        Assert.Equal(sent, rig.Journal.Of("mmp").Contains("SendEvent ad_revenue_dynamic_mmp"));
        // Only "1" is a usable number here, so the other rows must log the warning, whether or not
        // the event was sent.
        Assert.Equal(threshold != "1", rig.Host.Logs.Contains(Engine.Logging.LogType.Warning, $"AD_REVENUE_DYNAMIC_THRESHOLD '{threshold}' is not a positive number; the default 0.05 is used."));
    }

    /// <summary>
    /// The text is matched by case: "levelplay" is not "LevelPlay" and ends up as Custom. The
    /// platform is "appLovinMAX" for anything but "LevelPlay", even for custom mediation.
    /// </summary>
    [Theory]
    [InlineData("LevelPlay", "ironSource", AdRevenueMediation.UnityLevelPlay)]
    [InlineData("AlMAX", "appLovinMAX", AdRevenueMediation.AppLovinMax)]
    [InlineData("Custom", "appLovinMAX", AdRevenueMediation.Custom)]
    [InlineData("levelplay", "appLovinMAX", AdRevenueMediation.Custom)]
    public void The_mediation_text_names_the_analytics_platform_and_the_attribution_mediation(string mediation, string platform, AdRevenueMediation attributed)
    {
        rig.Start();

        // Zero is a valid revenue: the event and the revenue record still go out, but no threshold
        // is crossed that would add lines.
        rig.Impression(0, mediation);

        Assert.StartsWith("LogEvent ad_impression {ad_platform=" + platform + ",", rig.Journal.Of("firebase").Single(line => line.Contains("ad_impression", StringComparison.Ordinal)), StringComparison.Ordinal);
        Assert.Equal("LogAdRevenue unity " + attributed + " 0 USD {ad_unit=rewarded_video}", rig.Journal.Of("mmp").Single());
    }

    /// <summary>
    /// Direct and Other have no text of their own and share "Custom", so the mediation can't be
    /// told back from the text for these.
    /// </summary>
    [Theory]
    [InlineData(AdRevenueMediation.UnityLevelPlay, "LevelPlay")]
    [InlineData(AdRevenueMediation.AppLovinMax, "AlMAX")]
    [InlineData(AdRevenueMediation.Custom, "Custom")]
    [InlineData(AdRevenueMediation.Direct, "Custom")]
    [InlineData(AdRevenueMediation.Other, "Custom")]
    public void A_custom_impression_names_its_mediation_as_the_ad_framework_does(AdRevenueMediation mediation, string text)
    {
        var info = new CustomAdImpressionInfo(mediation, "shop", 0.5, "network", "banner", "unit");
        Assert.Equal((text, "shop", 0.5, "network", "banner", "unit"), (info.Mediation, info.Placement, info.Revenue, info.AdNetwork, info.AdFormat, info.AdUnitId));
    }

    [Fact]
    public void An_impression_off_the_main_thread_sends_its_event_at_once_and_books_its_revenue_on_the_main_thread()
    {
        rig.Start();
        var tracking = rig.Service!.AdImpressionTracking!;

        var worker = new Thread(() => rig.Impression(0.25));
        worker.Start();
        // Waits for the worker without running the main thread's queue, so the checks below see
        // the state between sending and booking.
        worker.Join();

        Assert.Single(rig.Journal.Of("firebase"), line => line.Contains("ad_impression", StringComparison.Ordinal));
        Assert.Single(rig.Journal.Of("mmp"));
        Assert.Equal(0, tracking.LifetimeAdRevenue);
        Assert.Empty(Thresholds("firebase"));

        // Runs the queued booking on this thread; only now does the total rise to 0.25 and cross
        // 0.1 and 0.2.
        ThreadUtility.InvokeAwaitingCallbacks();

        Assert.Equal(0.25, tracking.LifetimeAdRevenue);
        Assert.Equal(["LogEventOnce ad_revenue_over_0_1", "LogEventOnce ad_revenue_over_0_2"], Thresholds("firebase"));
    }

    [Fact]
    public void Without_analytics_and_attribution_an_impression_still_counts_but_adds_no_history_line()
    {
        // Services are taken out before Start, so the tracking never finds them. TikTok stays, and
        // the 0.10 threshold still leaves its line in the history.
        rig.Remove<Firebase.IFirebaseService>();
        rig.Remove<IAttributionService>();
        rig.Remove<Facebook.IFacebookService>();
        rig.Start();

        rig.Impression(0.15);

        Assert.Equal(0.15, rig.Service!.AdImpressionTracking!.LifetimeAdRevenue);
        Assert.Equal(["ad_revenue_0_10_usd"], rig.Service.AdImpressionTracking.EventHistory.Entries.Select(e => e.Text));
    }

    [Theory]
    [InlineData(double.NaN)]
    [InlineData(double.PositiveInfinity)]
    [InlineData(double.NegativeInfinity)]
    [InlineData(-0.5)]
    public void An_impression_whose_revenue_is_no_valid_amount_is_not_tracked_and_says_where_it_came_from(double revenue)
    {
        rig.Start();
        // A valid impression first gives a total of 0.06 to hold on to: adding NaN or an infinity
        // would spoil it for good, and -0.5 would lower it.
        rig.Impression(0.06);
        rig.Journal.Clear();

        rig.Impression(revenue, network: "applovin", format: "interstitial");

        Assert.Empty(rig.Journal.Lines);
        Assert.Equal(0.06, rig.Service!.AdImpressionTracking!.LifetimeAdRevenue);
        // The message names format and network, which is why the impression above sets both to
        // values other than the usual ones.
        Assert.Contains(rig.Host.Logs.Messages, m => m.StartsWith("AdImpressionTracking :: TrackAdImpression :: the interstitial impression of applovin reports the revenue", StringComparison.Ordinal));
    }
}
