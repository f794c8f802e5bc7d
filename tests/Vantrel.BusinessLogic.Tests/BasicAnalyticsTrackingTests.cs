/*
 * Checks which calls the analytics tracker makes on fake Firebase, attribution, Facebook and
 * TikTok services for device data, ad events, remote values and install conversion data. Tests
 * prepare the rig first (simulated device, node switches, stored preferences, removed services)
 * and then call rig.Start(), which initialises the service and creates the tracker. They then
 * drive the tracker directly, or through FetchSucceeds and RemoteUpdate, and compare the lines the
 * fakes left in the rig's journal, often by prefix. Several clear the journal after the start, so
 * that start-up events don't mix with the calls under test.
 */
using Engine.App;
using Engine.Storage;
using Vantrel.Attribution;
using Vantrel.BusinessLogic.Tests.Fakes;
using Vantrel.Firebase;
using Vantrel.TikTokAppEvents;

namespace Vantrel.BusinessLogic.Tests;

/// <summary>
/// xUnit builds a new instance for every test case, theory rows included, so journal, node and
/// services begin fresh in each row.
/// </summary>
public sealed class BasicAnalyticsTrackingTests : IDisposable
{
    /// <summary>
    /// Has to equal the literal "Simulated Phone" in the rows of the list-matching theory, since
    /// those rows are compared with this device model.
    /// </summary>
    private const string Model = "Simulated Phone";

    private readonly BusinessLogicRig rig = new();

    /// <summary>
    /// The rig sets the static ServiceLookup.Override and clears it on disposal, so one rig has to
    /// be disposed before the next is built.
    /// </summary>
    public void Dispose() => rig.Dispose();

    /// <summary>
    /// Values may be null, which lets a test send a key that is present but has no value. A
    /// repeated key makes ToDictionary throw.
    /// </summary>
    private static Dictionary<string, object?> Conversion(params (string Key, object? Value)[] values) => values.ToDictionary(v => v.Key, v => v.Value, StringComparer.Ordinal);

    /// <summary>
    /// The leading space makes the event name match as a whole last word. A line with parameters
    /// ends in a brace and would not be counted.
    /// </summary>
    private string[] HighPerformance(string prefix) => rig.Journal.Of(prefix).Where(line => line.EndsWith(" high_performance_device", StringComparison.Ordinal)).ToArray();

    /// <summary>
    /// The diagonal is the root of 540² + 960², about 1101 pixels. Divided by the DPI that gives
    /// about 5.5 inches at 200, 6.1 at 180, 7.02 at 157 and 7.3 at 150, so the second and third
    /// rows sit on either side of the limit. The last row swaps width and height, which leaves the
    /// diagonal unchanged.
    /// </summary>
    [Theory]
    [InlineData(200f, 540, 960, false)]
    [InlineData(180f, 540, 960, false)]
    [InlineData(157f, 540, 960, true)]
    [InlineData(150f, 960, 540, true)]
    public void No_tablet_is_reported_for_a_screen_diagonal_under_7_inches_from_the_devices_display_metrics(float dpi, int width, int height, bool tablet)
    {
        // Has to come before the start, because the no_tablet event is expected as soon as the
        // start returns.
        rig.InstallDevice(dpi, width, height);

        rig.Start();

        Assert.Equal(tablet, BasicAnalyticsTracking.IsTablet());
        Assert.Equal(!tablet, rig.Journal.Of("firebase").Contains("LogEventOnce no_tablet"));
        Assert.Equal(!tablet, rig.Service!.AnalyticsTracking!.EventHistory.Entries.Any(e => e.Text == "firebase: no_tablet"));
    }

    /// <summary>
    /// No device is installed here, so reading the metrics fails. The failure must end as a log
    /// line and the answer "no tablet", not as an exception out of the start.
    /// </summary>
    [Fact]
    public void A_device_without_display_metrics_counts_as_no_tablet_and_the_service_still_starts()
    {
        var service = rig.Start();

        Assert.True(service.IsInitialized);
        Assert.Contains("LogEventOnce no_tablet", rig.Journal.Of("firebase"));
        Assert.Contains(rig.Host.Logs.Messages, m => m.StartsWith("BasicAnalyticsTracking :: IsTablet :: the display metrics could not be read", StringComparison.Ordinal));
    }

    [Fact]
    public void A_shown_rewarded_ad_also_sends_the_video_event_and_without_analytics_only_the_fill_leaves_a_line()
    {
        var tracking = rig.Start().AnalyticsTracking!;
        rig.Journal.Clear();
        tracking.TrackAdDisplay("rewarded", "dummy_placement");
        tracking.TrackAdDisplay("interstitial", "dummy_placement");
        Assert.Equal(["LogEvent ad {ad_type=rewarded, ad_location=dummy_placement}", "LogEvent ad_video {ad_location=dummy_placement}", "LogEvent ad {ad_type=interstitial, ad_location=dummy_placement}"],
            rig.Journal.Of("firebase"));

        // Removal changes only what the service lookup answers, so the service is deinitialised
        // and initialised again to run without Firebase.
        rig.Remove<IFirebaseService>();
        rig.Restart();
        rig.Journal.Clear();
        var without = rig.Service!.AnalyticsTracking!;
        without.TrackAdDisplay("rewarded", "p");
        without.TrackAdFail("rewarded", "p");
        without.TrackAdFill("rewarded");
        // The whole journal is checked, not just Firebase, so the ad events may not turn up at
        // another destination either.
        Assert.Empty(rig.Journal.Lines);
        // Three calls leave one entry: display and fail add nothing to the history, and neither
        // does the start without Firebase.
        Assert.Equal(["No firebase service."], without.EventHistory.Entries.Select(e => e.Text));
    }

    /// <summary>
    /// The node switches apply unless a remote value replaces them: "TRUE" turns a destination on
    /// and "False" turns it off, whatever the letter case. "yes" does not switch TikTok on, so that
    /// row still gives mmp alone. The first "mmp,tiktok" row with a cross-promotion click expects
    /// nothing, because the two kinds of ad have separate switches.
    /// </summary>
    [Theory]
    [InlineData(false, null, null, "")]
    [InlineData(false, "mmp", null, "mmp")]
    [InlineData(false, "mmp,tiktok", null, "mmp,tiktok")]
    [InlineData(true, "mmp,tiktok", null, "")]
    [InlineData(true, null, "CP_CLICK_MMP=true", "mmp")]
    [InlineData(false, "mmp", "MEDIATION_CLICK_MMP=False", "")]
    [InlineData(false, "tiktok", "MEDIATION_CLICK_MMP=TRUE", "mmp,tiktok")]
    [InlineData(true, "cp-mmp", "CP_CLICK_TIKTOK=yes", "mmp")]
    [InlineData(false, "facebook,mmp,tiktok", null, "facebook,mmp,tiktok")]
    [InlineData(true, null, "CP_CLICK_FB=TRUE", "facebook")]
    [InlineData(false, "facebook", "MEDIATION_CLICK_FB=false", "")]
    public void Clicks_go_to_each_destination_whose_switch_for_the_kind_of_ad_is_on(bool crossPromotion, string? nodeSwitches, string? remote, string destinations)
    {
        // Null becomes an empty string, and dropping empty entries turns that into an empty array,
        // so every switch below is off.
        var switches = (nodeSwitches ?? "").Split(',', StringSplitOptions.RemoveEmptyEntries);
        rig.Node.mmpMediationClickedEvents = switches.Contains("mmp");
        rig.Node.tiktokMediationClickedEvents = switches.Contains("tiktok");
        rig.Node.mmpCrossPromotionClickedEvents = switches.Contains("cp-mmp");
        rig.Node.facebookMediationClickedEvents = switches.Contains("facebook");

        var tracking = rig.Start().AnalyticsTracking!;
        // Without a remote value the fetch still succeeds, with an empty set, so those rows show
        // that missing keys leave the node's switches in force.
        rig.FetchSucceeds(remote is null ? [] : [(remote.Split('=')[0], remote.Split('=')[1])]);
        rig.Journal.Clear();

        tracking.TrackAdClick(crossPromotion);

        var name = crossPromotion ? "cp_click" : "mediation_click";
        // Each fake is called through a different method, so the expected line for mmp is "mmp:
        // SendEvent mediation_click".
        var calls = new Dictionary<string, string>(StringComparer.Ordinal) { ["facebook"] = "LogEvent ", ["mmp"] = "SendEvent ", ["tiktok"] = "TrackCustomEvent " };
        // Compares the full journal in order, so the rows must name destinations in the order they
        // are called: facebook, mmp, tiktok. It also shows that no click goes to Firebase.
        Assert.Equal(destinations.Split(',', StringSplitOptions.RemoveEmptyEntries).Select(d => d + ": " + calls[d] + name), rig.Journal.Lines);
    }

    [Fact]
    public void A_listed_device_model_sends_the_high_performance_event_and_each_update_resends_it_until_a_list_lacks_the_model()
    {
        rig.InstallDevice(200f, model: Model);
        rig.Start();
        // The space after the comma is deliberate: the model is found only if entries are trimmed.
        rig.FetchSucceeds(("HIGH_PERFORMANCE_DEVICES", "Pixel 9, " + Model));
        Assert.Equal(["LogEventOnce high_performance_device"], HighPerformance("firebase"));
        Assert.Equal(["TrackCustomEvent high_performance_device"], HighPerformance("tiktok"));
        Assert.Equal(["LogEvent high_performance_device"], HighPerformance("facebook"));
        Assert.Empty(HighPerformance("mmp"));

        // This update carries no device list, yet the event goes out again, so the earlier list
        // must still be in force.
        rig.RemoteUpdate(("MEDIATION_CLICK_MMP", "true"));
        Assert.Equal(2, HighPerformance("facebook").Length);
        Assert.Equal(2, HighPerformance("tiktok").Length);

        rig.RemoteUpdate(("HIGH_PERFORMANCE_DEVICES", "Pixel 9"));
        // An empty update after the list without the model checks that the device stays unlisted
        // and the counts remain at 2.
        rig.RemoteUpdate();
        Assert.Equal(2, HighPerformance("facebook").Length);
        Assert.False(rig.Service!.AnalyticsTracking!.IsHighPerformanceDevice);
    }

    /// <summary>
    /// Spaces around an entry and empty entries are ignored, but case counts, and neither a longer
    /// nor a shorter name matches.
    /// </summary>
    [Theory]
    [InlineData("Simulated Phone", true)]
    [InlineData(" Simulated Phone ,", true)]
    [InlineData("Simulated Phone Pro", false)]
    [InlineData("Simulated", false)]
    [InlineData("simulated phone", false)]
    [InlineData(",,", false)]
    public void Each_listed_model_is_compared_whole_with_the_device_model(string list, bool listed)
    {
        rig.InstallDevice(200f, model: Model);
        rig.Start();

        rig.FetchSucceeds(("HIGH_PERFORMANCE_DEVICES", list));

        Assert.Equal(listed, rig.Service!.AnalyticsTracking!.IsHighPerformanceDevice);
        Assert.Equal(listed, HighPerformance("firebase").Length == 1);
    }

    /// <summary>
    /// Attribution has to be switched on, while TikTok and Facebook are on until "false" arrives in
    /// any letter case. Other words change nothing: "no" leaves attribution off and "yes" leaves
    /// Facebook on. Firebase gets the event in every row.
    /// </summary>
    [Theory]
    [InlineData(null, null, null, "firebase,facebook,tiktok")]
    [InlineData("TRUE", null, null, "firebase,facebook,tiktok,mmp")]
    [InlineData("true", "false", null, "firebase,facebook,mmp")]
    [InlineData("no", "FALSE", "False", "firebase")]
    [InlineData(null, null, "yes", "firebase,facebook,tiktok")]
    public void The_high_performance_event_goes_to_attribution_only_when_asked_and_to_the_others_unless_refused(string? attribution, string? tikTok, string? facebook, string destinations)
    {
        SystemInfo.DeviceModel = Model;
        rig.Start();
        var values = new List<(string, string)> { ("HIGH_PERFORMANCE_DEVICES", Model) };
        // A null row value leaves the key out entirely, which tests the default rather than an
        // empty value.
        if (attribution is not null)
            values.Add(("HIGH_PERFORMANCE_APPSFLYER_TRACKING", attribution));
        if (tikTok is not null)
            values.Add(("HIGH_PERFORMANCE_TIKTOK_TRACKING", tikTok));
        if (facebook is not null)
            values.Add(("HIGH_PERFORMANCE_FACEBOOK_TRACKING", facebook));

        rig.FetchSucceeds([.. values]);

        // The result follows the order of this prefix array, not the order of the calls, so the
        // rows have to list destinations the same way.
        Assert.Equal(destinations.Split(','), new[] { "firebase", "facebook", "tiktok", "mmp" }.Where(prefix => HighPerformance(prefix).Length > 0));
    }

    [Fact]
    public void Without_tiktok_the_other_destinations_still_get_the_high_performance_event()
    {
        SystemInfo.DeviceModel = Model;
        rig.Remove<ITikTokAppEventsService>();
        rig.Start();

        rig.FetchSucceeds(("HIGH_PERFORMANCE_DEVICES", Model), ("HIGH_PERFORMANCE_APPSFLYER_TRACKING", "TRUE"));

        Assert.Single(HighPerformance("firebase"));
        Assert.Single(HighPerformance("facebook"));
        Assert.Single(HighPerformance("mmp"));
    }

    [Fact]
    public void Non_organic_conversion_data_sets_network_campaign_and_creative_and_stores_the_install_source()
    {
        var tracking = rig.Start().AnalyticsTracking!;
        rig.Journal.Clear();

        // is_first_launch is a bool among strings and must produce no user property, which the
        // exact list below checks.
        tracking.ConversionDataReceived(Conversion(("af_status", "Non-organic"), ("media_source", "tiktok_ads"), ("campaign", "summer"), ("af_ad", "beach_video"), ("is_first_launch", true)));

        Assert.Equal(["SetUserPropertyString ad_network tiktok_ads", "SetUserPropertyString campaign summer", "SetUserPropertyString creative beach_video"], rig.Journal.Of("firebase"));
        Assert.Equal("tiktok_ads", Prefs.GetString(BasicAnalyticsTracking.InstallSourcePrefsKey));
    }

    /// <summary>
    /// The second row has the right status but a null source. The third has a source, but its
    /// lower-case status does not match "Non-organic", so both end as organic.
    /// </summary>
    [Theory]
    [InlineData("Organic", null)]
    [InlineData("Non-organic", null)]
    [InlineData("non-organic", "tiktok_ads")]
    public void Organic_data_or_a_missing_media_source_count_as_organic(string status, string? source)
    {
        var tracking = rig.Start().AnalyticsTracking!;
        rig.Journal.Clear();

        tracking.ConversionDataReceived(Conversion(("af_status", status), ("media_source", source)));

        Assert.Equal(["SetUserPropertyString ad_network organic"], rig.Journal.Of("firebase"));
        Assert.Equal("organic", Prefs.GetString(BasicAnalyticsTracking.InstallSourcePrefsKey));
    }

    [Fact]
    public void Data_without_a_status_changes_no_network_and_stores_nothing_and_a_failure_reports_unknown_without_touching_the_store()
    {
        // Stored before the start so that the last assertions can tell an untouched value from one
        // overwritten with "organic" or "unknown".
        Prefs.SetString(BasicAnalyticsTracking.InstallSourcePrefsKey, "tiktok_ads");
        var tracking = rig.Start().AnalyticsTracking!;
        rig.Journal.Clear();

        tracking.ConversionDataReceived(Conversion(("campaign", "summer")));
        tracking.ConversionDataFail("timeout");

        // Without af_status the campaign is still passed on. The "unknown" network comes from the
        // failure call alone.
        Assert.Equal(["SetUserPropertyString campaign summer", "SetUserPropertyString ad_network unknown"], rig.Journal.Of("firebase"));
        Assert.Equal("tiktok_ads", Prefs.GetString(BasicAnalyticsTracking.InstallSourcePrefsKey));
        Assert.Contains("BasicAnalyticsTracking :: ConversionDataFail :: Fail to received conversion data with error => timeout", rig.Host.Logs.Messages);
    }

    /// <summary>
    /// The first row has a number where the status text belongs. The second has a valid status but
    /// a source that throws when turned into text.
    /// </summary>
    public static TheoryData<object, object> UnreadableValues => new()
    {
        { 1L, "tiktok_ads" },
        { "Non-organic", new UnprintableValue() },
    };

    [Theory]
    [MemberData(nameof(UnreadableValues))]
    public void A_value_that_cannot_be_read_ends_the_handling_with_a_warning(object status, object source)
    {
        var tracking = rig.Start().AnalyticsTracking!;
        rig.Journal.Clear();

        // The campaign is readable, yet it must not be sent: one bad value stops the handling
        // before any property is set.
        tracking.ConversionDataReceived(Conversion(("af_status", status), ("media_source", source), ("campaign", "summer")));

        Assert.Empty(rig.Journal.Of("firebase"));
        Assert.Contains(rig.Host.Logs.Messages, m => m.StartsWith("AppsFlyerProvider :: onConversionDataSuccess :: ", StringComparison.Ordinal));
    }

    private sealed class UnprintableValue
    {
        public override string ToString() => throw new InvalidOperationException("no text for this value");
    }
}
