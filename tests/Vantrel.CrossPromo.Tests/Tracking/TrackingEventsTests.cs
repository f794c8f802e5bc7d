/*
 * Checks how TrackingEvents and its Android form turn an ad's raw tracking URLs into final ones:
 * macros are replaced by escaped values, then the video's and any added parameters are appended.
 * The ad comes from MakeAd and the device values from the fixed delegates in Device, so most tests
 * are plain string comparisons without an engine. One test leaves the device values to the engine
 * and checks that reading them does not load the SDK.
 */
namespace Vantrel.CrossPromo.Tests.Tracking;

public class TrackingEventsTests
{
    private const string AdvertisingId = "38400000-8cf0-11bd-b23e-10b96e40000d";
    /// <summary>
    /// The parameters that MakeAd's video yields, the asset id before the original name. The text
    /// has no leading separator because the expected URLs need "&amp;" or "?" in front of it,
    /// depending on the URL.
    /// </summary>
    private const string VideoParams = "af_ad_id=a1&af_ad=Spring%20Trailer.mp4";

    private static readonly TrackingMacroSource Device = new(
        () => "com.example.resort", () => "Sim Phone", () => "PL", () => "Android OS 14 / API-34", () => AdvertisingId);

    /// <summary>
    /// Without a video the content stays but its asset is null, which leaves out both video
    /// parameters.
    /// </summary>
    private static AdData MakeAd(bool withVideo = true, string? creativeName = "Sun & Sea") => new()
    {
        campaignId = "77",
        creativeId = "c9",
        creativeName = creativeName,
        contents = [new Content(null, withVideo
            ? new Asset { RemoteUri = "http://127.0.0.1/v.mp4", AssetInfo = new AssetInfo { assetId = "a1", originalName = "Spring Trailer.mp4" } }
            : null)],
    };

    /// <summary>
    /// A URL that has a query is continued with "&amp;", one without gets "?". Values are escaped,
    /// so the ampersand in "Sun &amp; Sea" becomes %26 and cannot split the query. Macro names are
    /// case-sensitive, and this base class leaves {GAID} as it stands.
    /// </summary>
    [Theory]
    [InlineData("http://t/i?c={CAMPAIGN_ID}&r={REGION}", "http://t/i?c=77&r=PL&" + VideoParams)]
    [InlineData("http://t/{CAMPAIGN_ID}/i", "http://t/77/i?" + VideoParams)]
    [InlineData("http://t/i?a={SOURCE_APP_ID}&cr={CREATIVE_ID}&m={DEVICE_MODEL}&n={CREATIVE_NAME}",
        "http://t/i?a=com.example.resort&cr=c9&m=Sim%20Phone&n=Sun%20%26%20Sea&" + VideoParams)]
    [InlineData("http://t/i?r={REGION}&again={REGION}&lower={region}", "http://t/i?r=PL&again=PL&lower={region}&" + VideoParams)]
    [InlineData("http://t/i?g={GAID}", "http://t/i?g={GAID}&" + VideoParams)]
    public void Urls_get_their_macros_filled_as_uri_data_and_the_video_parameters_appended(string url, string expected)
    {
        var events = new TrackingEvents(MakeAd(), Device);

        Assert.Equal([expected], events.ProcessUrls([url]));
    }

    /// <summary>
    /// The separator is added even when no parameter follows, hence the bare "?" at the end of the
    /// second result.
    /// </summary>
    [Theory]
    [InlineData("http://t/i?c={CAMPAIGN_ID}", "http://t/i?c=77")]
    [InlineData("http://t/{CAMPAIGN_ID}", "http://t/77?")]
    public void An_ad_without_a_video_has_no_parameters(string url, string expected)
    {
        var events = new TrackingEvents(MakeAd(withVideo: false), Device);

        Assert.Equal([expected], events.ProcessUrls([url]));
    }

    [Fact]
    public void Absent_values_remove_their_macros()
    {
        var noApp = new TrackingMacroSource(() => null, () => "Sim Phone", () => "PL", () => null, () => null);
        var events = new TrackingEvents(MakeAd(withVideo: false, creativeName: null), noApp);

        // A null value empties the macro but keeps its key, as in "a=", while {REGION} is still
        // filled.
        Assert.Equal(["http://t/i?a=&n=&r=PL"], events.ProcessUrls(["http://t/i?a={SOURCE_APP_ID}&n={CREATIVE_NAME}&r={REGION}"]));
    }

    [Fact]
    public void The_engines_macro_values_never_load_the_sdk()
    {
        using var engine = new TestSupport.HeadlessHost();

        // With no macro source given, the values come from the engine. The app id is then empty,
        // as the SDK is not loaded to look it up.
        var processed = new TrackingEventsAndroid(MakeAd(withVideo: false)).ProcessUrls(["http://t/i?a={SOURCE_APP_ID}"]);

        Assert.Equal(["http://t/i?a="], processed);
        Assert.False(Core.IsLoaded);
    }

    [Fact]
    public void Empty_entries_are_dropped_and_the_order_is_kept()
    {
        var events = new TrackingEvents(MakeAd(withVideo: false), Device);

        // The null and the empty entry both vanish, and "b" staying ahead of "a" shows that
        // nothing is sorted.
        Assert.Equal(["http://t/b?", "http://t/a?"], events.ProcessUrls(["http://t/b", "", null!, "http://t/a"]));
        Assert.Empty(events.ProcessUrls(null));
    }

    [Fact]
    public void Clicks_and_impressions_read_the_ads_own_lists_anew_each_time()
    {
        var ad = MakeAd(withVideo: false);
        ad.clickUrlsRaw = ["http://t/c?id={CREATIVE_ID}"];
        ad.impressionUrlsRaw = ["http://t/i?id={CAMPAIGN_ID}"];
        var events = new TrackingEvents(ad, Device);
        var first = events.Clicks;

        // The ad's raw list grows while the list already handed out is cleared. The next read
        // shows the addition and not the clearing, so each read builds a new list from the ad.
        ad.clickUrlsRaw.Add("http://t/c2?x=1");
        first.Clear();

        Assert.Equal(["http://t/c?id=c9", "http://t/c2?x=1"], events.Clicks);
        Assert.Equal(["http://t/i?id=77"], events.Impressions);
    }

    [Fact]
    public void Added_parameters_are_escaped_follow_the_video_ones_and_a_second_value_replaces_the_first()
    {
        var events = new TrackingEvents(MakeAd(), Device);

        events.AddParameter("unit", "first");
        events.AddParameter("ad id", "x&y=z");
        // The second "unit" replaces the value but keeps the first one's place, so it still comes
        // before "ad id". Keys are escaped as values are.
        events.AddParameter("unit", "banner");

        Assert.Equal("&" + VideoParams + "&unit=banner&ad%20id=x%26y%3Dz", events.AdditionalAssetParams);
        Assert.Equal(["http://t/i?" + VideoParams + "&unit=banner&ad%20id=x%26y%3Dz"], events.ProcessUrls(["http://t/i"]));
    }

    [Fact]
    public void Made_from_an_asset_alone_it_has_only_the_two_parameters_and_no_urls()
    {
        var events = new TrackingEvents("a 2", "clip.mp4");

        Assert.Equal("&af_ad_id=a%202&af_ad=clip.mp4", events.AdditionalAssetParams);
        Assert.Empty(events.Clicks);
        Assert.Empty(events.Impressions);
    }

    [Fact]
    public void On_android_the_advertising_id_and_the_os_version_are_filled_too()
    {
        var events = new TrackingEventsAndroid(MakeAd(withVideo: false), Device);

        // "Android OS 14 / API-34" is cut at the slash, and the space left before it is sent as
        // %20.
        Assert.Equal(["http://t/i?g=" + AdvertisingId + "&os=Android%20OS%2014%20&r=PL"],
            events.ProcessUrls(["http://t/i?g={GAID}&os={OS_VERSION}&r={REGION}"]));
    }

    /// <summary>
    /// The cut comes before the markers go: "AndroidOS14 AndroidOS/x" becomes "AndroidOS14
    /// AndroidOS" and then "14 ". A slash at the very start does not cut, so "/AndroidOS 14" only
    /// loses its marker. "Android OS" with a space is no marker and stays.
    /// </summary>
    [Theory]
    [InlineData("Android OS 14 / API-34", "Android OS 14 ")]
    [InlineData("/AndroidOS 14", "/ 14")]
    [InlineData("AndroidOS14 AndroidOS/x", "14 ")]
    [InlineData("Linux 6.1", "Linux 6.1")]
    public void Sanitizing_the_os_cuts_at_the_first_slash_unless_it_leads_and_drops_every_marker(string osName, string expected) =>
        Assert.Equal(expected, TrackingEventsAndroid.SanitizeOS(osName));

    [Fact]
    public void The_displayed_ad_gets_the_android_processor()
    {
        var info = DisplayedAdInfo.FromAdData(MakeAd(), "default");

        Assert.IsType<TrackingEventsAndroid>(info.TrackingEvents);
    }
}
