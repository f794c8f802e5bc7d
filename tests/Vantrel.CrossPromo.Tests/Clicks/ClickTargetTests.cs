/*
 * Follows an ad click through the Android and web targets: the tracking addresses are requested
 * first, redirects are followed, and then a destination is opened on the simulated device. The
 * harness supplies the two ends that the tests compare, Hops for the paths the loopback tracker
 * was asked for and Opened for what the device was told to open. Trouble in tracking is meant to
 * cost only the tracking, so many tests expect a refused, failed or slow hop and an opened page
 * together. Hops that could not connect or ran out of time go into CachedRequests and are sent
 * again after a later answer, while refused addresses are not kept.
 */
using System.Net;
using Engine.Logging;
using TestSupport;
using Vantrel.CrossPromo.Tests.Support;

namespace Vantrel.CrossPromo.Tests.Clicks;

public sealed class ClickTargetTests : IDisposable
{
    /// <summary>
    /// StoreLink is what a tracker redirects to, and the device gets it unchanged. StorePage is the
    /// record left when the target builds the page itself from bundle id, vendor and utmSource; the
    /// words before the address are the kind of call the device recorded.
    /// </summary>
    private const string StoreLink = "https://play.google.com/store/apps/details?id=com.example.reef";
    private const string StorePage = "store page https://play.google.com/store/apps/details?id=com.example.reef&utm_source=kestrom_crosspromo";

    private readonly ClickHarness harness = new();

    public void Dispose() => harness.Dispose();

    /// <summary>
    /// Builds an ad with one tracking address and sets the tracker's answer to it: "store"
    /// redirects to StoreLink, and anything else must be a status number. Each call maps /click
    /// anew, so a second ad made in the same test also changes the answer for the first.
    /// </summary>
    private DisplayedAdInfo Ad(string tracker = "200", string? deeplink = null, string? direct = null, string? storeUrl = null, bool installed = false,
        string bundleId = "com.example.reef", string vendor = "com.android.vending", string? webUrl = null, bool alreadyClicked = false)
    {
        harness.Tracker.Map("/click", tracker == "store" ? LoopbackResponse.Redirect(StoreLink) : LoopbackResponse.Status(int.Parse(tracker, System.Globalization.CultureInfo.InvariantCulture)));
        return new DisplayedAdInfo
        {
            clickTrackingUrls = [harness.Tracker.Url("/click?c=1")],
            Deeplink = deeplink,
            DirectClickLink = direct,
            storeUrl = storeUrl,
            isInstalled = installed,
            bundleId = bundleId,
            vendorBundleId = vendor,
            utmSource = "kestrom_crosspromo",
            webUrl = webUrl,
            alreadyClicked = alreadyClicked,
        };
    }

    /// <summary>
    /// The rows show the order of preference. A usable deep link wins; next comes the direct link,
    /// even when tracking found a store link; then that store link, then storeUrl, and last the
    /// store page built from the bundle id. An address with a refused scheme is logged and passed
    /// over, which is what the last column counts: row three refuses content: and intent: and so
    /// expects 2. The 404 row shows that failed tracking does not stop the click.
    /// </summary>
    [Theory]
    [InlineData("200", "reefgame://level/3", "https://direct.example.com/reef", null, false, "URL reefgame://level/3", 0)]
    [InlineData("store", "javascript:alert(1)", "https://direct.example.com/reef", null, false, "URL https://direct.example.com/reef", 1)]
    [InlineData("store", "content://contacts", "intent://reef#Intent;end", "market://details?id=com.example.reef", false, "link in the store " + StoreLink, 2)]
    [InlineData("404", null, "data:text/html,hi", "market://details?id=com.example.reef", false, "URL market://details?id=com.example.reef", 1)]
    [InlineData("200", null, null, "file:///sdcard/reef.apk", false, StorePage, 1)]
    [InlineData("200", "file:///sdcard/reef.apk", null, null, true, "app com.example.reef", 1)]
    public void The_android_target_opens_the_first_destination_that_applies_and_passes_refused_ones(
        string tracker, string? deeplink, string? direct, string? storeUrl, bool installed, string opened, int refusals)
    {
        var ad = Ad(tracker, deeplink, direct, storeUrl, installed, bundleId: installed ? "com.example.coralkeeper" : "com.example.reef");

        Assert.True(harness.Run(harness.Android.ExecuteClick(AdUnit.Interstitial, ad)));

        // The installed row runs with another bundle id, so its expected text is rewritten to
        // match. For the other rows the replacement changes nothing.
        Assert.Equal([opened.Replace("com.example.reef", installed ? "com.example.coralkeeper" : "com.example.reef", StringComparison.Ordinal)], harness.Opened);
        Assert.Equal(["/click"], harness.Hops);
        Assert.Equal(refusals, harness.Host.Logs.Entries.Count(e => e.Type == LogType.Warning && e.Message.StartsWith("[CP] Refused to open ", StringComparison.Ordinal)));
    }

    [Fact]
    public void An_ad_already_clicked_fires_no_tracking_but_still_opens_its_destination()
    {
        // Ad still supplies a tracking address and a working tracker, so the empty Hops below
        // comes from alreadyClicked alone.
        Assert.True(harness.Run(harness.Android.ExecuteClick(AdUnit.Banner, Ad(alreadyClicked: true))));
        Assert.True(harness.Run(harness.Web.ExecuteClick(AdUnit.Banner, Ad(alreadyClicked: true, webUrl: "https://reef.example.com/"))));

        Assert.Empty(harness.Hops);
        Assert.Equal([StorePage, "URL https://reef.example.com/"], harness.Opened);
    }

    [Fact]
    public void An_unknown_store_fails_the_android_target_and_the_web_target_takes_the_click()
    {
        var service = new CrossPromoService();
        service.AddClickTarget(harness.Web);
        service.AddClickTarget(harness.Android);

        Assert.True(harness.Run(service.ExecuteClickAsync(AdUnit.Interstitial, Ad(vendor: "com.example.otherstore", webUrl: "https://reef.example.com/"))));

        Assert.True(harness.Logged(LogType.Error, "[CP] Could not execute target on Android due to exception: System.ArgumentException: Store no supported! Vendor bundle id: com.example.otherstore."));
        Assert.Equal(["URL https://reef.example.com/"], harness.Opened);
        // One click gives two tracker requests, because the Android target had fired its tracking
        // before the store lookup failed and the web target then fires its own.
        Assert.Equal(["/click", "/click"], harness.Hops);
    }

    /// <summary>
    /// The chain is /click, /hop1, /hop2, then the store. The store link is handed to the device
    /// and not requested, so it is not a fourth hop. Hops lists paths without queries, which is why
    /// /hop1?c=1 appears as /hop1.
    /// </summary>
    [Fact]
    public void A_redirect_chain_is_followed_hop_by_hop_and_stops_at_a_store_link()
    {
        harness.Tracker.Map("/click", LoopbackResponse.Redirect(harness.Tracker.Url("/hop1?c=1")));
        harness.Tracker.Map("/hop1", LoopbackResponse.Redirect(harness.Tracker.Url("/hop2"), 301));
        harness.Tracker.Map("/hop2", LoopbackResponse.Redirect(StoreLink));
        var ad = new DisplayedAdInfo { clickTrackingUrls = [harness.Tracker.Url("/click")], vendorBundleId = "com.android.vending", bundleId = "com.example.reef" };

        Assert.True(harness.Run(harness.Android.ExecuteClick(AdUnit.Interstitial, ad)));

        Assert.Equal(["/click", "/hop1", "/hop2"], harness.Hops);
        Assert.Equal(["link in the store " + StoreLink], harness.Opened);
    }

    /// <summary>
    /// Finding a store link at the first address does not cut the tracking short: the second is
    /// still requested, and only its link is ignored. The order of clickTrackingUrls decides which
    /// link is opened.
    /// </summary>
    [Fact]
    public void The_first_of_two_store_links_is_used_and_both_trackers_fire()
    {
        harness.Tracker.Map("/first", LoopbackResponse.Redirect(StoreLink + "&from=first"));
        harness.Tracker.Map("/second", LoopbackResponse.Redirect(StoreLink + "&from=second"));
        var ad = new DisplayedAdInfo { clickTrackingUrls = [harness.Tracker.Url("/first"), harness.Tracker.Url("/second")], vendorBundleId = "com.android.vending" };

        harness.Run(harness.Android.ExecuteClick(AdUnit.Interstitial, ad));

        Assert.Equal(["/first", "/second"], harness.Hops);
        Assert.Equal(["link in the store " + StoreLink + "&from=first"], harness.Opened);
    }

    /// <summary>
    /// Covers a link-local address, two private IPv4 ranges, one of them with a port, and
    /// link-local IPv6.
    /// </summary>
    [Theory]
    [InlineData("http://169.254.169.254/latest/meta-data/", 1)]
    [InlineData("http://10.0.0.8/track", 1)]
    [InlineData("http://192.168.1.1:8080/admin", 1)]
    [InlineData("http://[fe80::1]/track", 1)]
    public void Tracking_never_reaches_into_the_local_network_first_hop_or_redirect(string address, int hopsToLoopback)
    {
        harness.Tracker.Map("/click", LoopbackResponse.Redirect(address));
        // The address is met twice, once as a first hop and once as the redirect from /click,
        // hence two warnings. The single request the tracker sees is /click itself. Refused
        // addresses must not enter the cache, or they would be tried again at a later click.
        var ad = new DisplayedAdInfo { clickTrackingUrls = [address, harness.Tracker.Url("/click")], webUrl = "https://reef.example.com/" };

        Assert.True(harness.Run(harness.Web.ExecuteClick(AdUnit.Banner, ad)));

        Assert.Equal(hopsToLoopback, harness.Hops.Count);
        Assert.Equal(2, harness.Host.Logs.Entries.Count(e => e.Type == LogType.Warning && e.Message.StartsWith("[CP] Click tracking refused an address on the local network: ", StringComparison.Ordinal)));
        Assert.Equal(0, harness.Web.CachedRequests.Count);
    }

    // 0.0.0.0 is on the local network to the rule, and a dial to it reaches this machine's loopback tracker: a hop
    // that got through would show up among the tracker's requests.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_name_that_answers_the_check_with_a_public_address_and_the_dial_with_the_local_network_is_refused_at_the_dial(bool reachedByRedirect)
    {
        // The first lookup answers with a public address and the second with 0.0.0.0. A check made
        // only before connecting would let this through, so the address used for the dial has to
        // be checked too; Asked being 2 shows that both lookups took place.
        var resolver = new RebindingResolver("tracker.rebind.test", IPAddress.Parse("203.0.113.7"), IPAddress.Any);
        using var connection = new TrackingConnection(resolver.Resolve);
        var web = new ClickTargetWeb(() => harness.Routines) { Connection = connection };
        var rebinding = $"http://{resolver.Name}:{harness.Tracker.Port}/rebound?c=1";
        harness.Tracker.Map("/rebound", LoopbackResponse.Status(200));
        harness.Tracker.Map("/click", LoopbackResponse.Redirect(rebinding));
        var ad = new DisplayedAdInfo { clickTrackingUrls = [reachedByRedirect ? harness.Tracker.Url("/click") : rebinding], webUrl = "https://reef.example.com/" };

        Assert.True(harness.Run(web.ExecuteClick(AdUnit.Interstitial, ad)));

        Assert.Equal(2, resolver.Asked);
        // In the redirect case /click is rightly among the hops, so the test looks for the missing
        // /rebound instead of an empty list.
        Assert.DoesNotContain("/rebound", harness.Hops);
        Assert.True(harness.Logged(LogType.Warning, "[CP] Click tracking refused an address on the local network: " + rebinding));
        Assert.Equal(0, web.CachedRequests.Count);
        Assert.Equal(["URL https://reef.example.com/"], harness.Opened);
    }

    [Fact]
    public void A_kept_address_is_checked_again_at_its_resend_and_refused_when_it_now_dials_the_local_network()
    {
        var kept = $"http://0.0.0.0:{harness.Tracker.Port}/kept";
        var refusal = "[CP] Click tracking refused an address on the local network: " + kept;
        harness.Tracker.Map("/kept", LoopbackResponse.Status(200));
        harness.Tracker.Map("/click", LoopbackResponse.Status(200));
        // Puts the address straight into the cache, so no check has been made on it before the
        // resend.
        harness.Web.CachedRequests.AddRequest(kept);
        var ad = new DisplayedAdInfo { clickTrackingUrls = [harness.Tracker.Url("/click")], webUrl = "https://reef.example.com/" };

        Assert.True(harness.Run(harness.Web.ExecuteClick(AdUnit.Interstitial, ad)));

        // The resend follows the answer to /click and may come after the click has ended. Waiting
        // for either outcome ends the wait as soon as the address is refused or sent, and the
        // assertions below then tell which it was.
        harness.Host.WaitForAnswer("the kept address to be refused or sent", () => harness.Logged(LogType.Warning, refusal) || harness.Hops.Contains("/kept"),
            () => "the tracker saw " + string.Join(", ", harness.Hops));
        Assert.True(harness.Logged(LogType.Warning, refusal), "the kept address reached the tracker: " + string.Join(", ", harness.Hops));
        Assert.Equal(["/click"], harness.Hops);
        Assert.Equal(0, harness.Web.CachedRequests.Count);
    }

    /// <summary>
    /// A tracker that redirects to itself is asked ten times and then dropped. The other locations
    /// end the chain after the one request that returned them. The expected warnings are only
    /// beginnings, since Logged compares the start of a message.
    /// </summary>
    [Theory]
    [InlineData("/loop", 10, "[CP] Click tracking stopped after 10 redirects.")]
    [InlineData("market://details?id=com.example.reef", 1, "[CP] Click tracking stopped at a redirect that is not an absolute http(s) address: market://")]
    [InlineData("file:///etc/hosts", 1, "[CP] Click tracking stopped at a redirect that is not an absolute http(s) address: file://")]
    [InlineData("/relative", 1, "[CP] Click tracking stopped at a redirect that is not an absolute http(s) address: /relative")]
    public void A_redirect_chain_ends_after_ten_hops_or_at_a_location_that_is_not_absolute_http(string location, int hops, string warning)
    {
        // "/loop" stands for the tracker's full address here, because a relative location would
        // end the chain at once, as the last row shows.
        harness.Tracker.Map("/loop", LoopbackResponse.Redirect(location == "/loop" ? harness.Tracker.Url("/loop") : location));
        var ad = new DisplayedAdInfo { clickTrackingUrls = [harness.Tracker.Url("/loop")], webUrl = "https://reef.example.com/" };

        Assert.True(harness.Run(harness.Web.ExecuteClick(AdUnit.Interstitial, ad)));

        Assert.Equal(hops, harness.Hops.Count);
        Assert.True(harness.Logged(LogType.Warning, warning));
        Assert.Equal(["URL https://reef.example.com/"], harness.Opened);
    }

    [Fact]
    public void A_hop_that_cannot_connect_is_kept_and_sent_again_after_the_next_answer()
    {
        // Holds a port on which nothing answers yet, so the redirect target fails to connect now
        // and can be served later at the same address.
        using var port = new ClosedPort();
        var failingHop = port.Url("/hop?c=1");
        harness.Tracker.Map("/click", LoopbackResponse.Redirect(failingHop));
        var ad = new DisplayedAdInfo { clickTrackingUrls = [harness.Tracker.Url("/click")], webUrl = "https://reef.example.com/" };

        Assert.True(harness.Run(harness.Web.ExecuteClick(AdUnit.Interstitial, ad)));

        Assert.True(harness.Logged(LogType.Log, "[CP] Cached a click tracking link: " + failingHop));
        Assert.True(harness.Web.CachedRequests.Contains(failingHop));
        Assert.Equal(1, harness.Web.CachedRequests.Count);
        Assert.Equal(["URL https://reef.example.com/"], harness.Opened);

        // A server now listens on the kept hop's port and /click answers 200. That answer sets off
        // the resend, which runs apart from the click and so needs its own wait. The query c=1
        // must survive being kept, and the entry leaves the cache once sent.
        using var late = port.OpenServer();
        harness.Tracker.Map("/click", LoopbackResponse.Status(200));
        harness.Run(harness.Web.ExecuteClick(AdUnit.Interstitial, ad));
        harness.Host.WaitForAnswer("the kept hop to be sent again", () => late.Requests.Count == 1);
        Assert.Equal("c=1", late.Requests.Single().Query);
        Assert.Equal(0, harness.Web.CachedRequests.Count);
    }

    [Fact]
    public void The_web_target_opens_its_page_even_when_all_tracking_fails_and_refuses_a_script_address()
    {
        var ad = Ad("503", webUrl: "https://reef.example.com/");
        Assert.True(harness.Run(harness.Web.ExecuteClick(AdUnit.Interstitial, ad)));
        Assert.True(harness.Logged(LogType.Warning, "[CP] Click tracking failed with response code ServiceUnavailable. Url: "));

        // This Ad call also turns the tracker's answer from 503 into 200, which the last assertion
        // relies on. The click reports true even though the script address is refused and nothing
        // more is opened.
        Assert.True(harness.Run(harness.Web.ExecuteClick(AdUnit.Interstitial, Ad(webUrl: "javascript:alert(1)"))));

        Assert.Equal(["URL https://reef.example.com/"], harness.Opened);
        Assert.True(harness.Logged(LogType.Warning, "[CP] Refused to open javascript:alert(1)"));
        Assert.True(harness.Logged(LogType.Log, "[CP] Click tracking succeeded with response code OK. Url: " + harness.Tracker.Url("/click?c=1")));
    }

    [Theory]
    [InlineData("store", "link in the store " + StoreLink)]
    [InlineData("200", "store page https://play.google.com/store/apps/details?id=com.example.tile&utm_source=kestrom_crosspromo")]
    public void A_split_click_fires_the_apps_tracking_and_opens_its_store_link_or_the_apps_page(string tracker, string opened)
    {
        // Both settings would change an ordinary click, the first by opening the deep link and the
        // second by skipping tracking. The overload that takes a bundle id and its own tracking
        // list follows neither, but still takes vendor and utmSource from the ad.
        var ad = Ad(tracker, deeplink: "reefgame://ignored", alreadyClicked: true);

        Assert.True(harness.Run(harness.Android.ExecuteClick(AdUnit.Interstitial, ad, "com.example.tile", [harness.Tracker.Url("/click")])));

        Assert.Equal(["/click"], harness.Hops);
        Assert.Equal([opened], harness.Opened);
    }

    [Fact]
    public void A_click_waits_for_its_tracker_without_holding_up_frames()
    {
        // The gate holds back the tracker's answer, so the click cannot finish until the test
        // releases it.
        var gate = new LoopbackGate();
        harness.Tracker.Map("/click", LoopbackResponse.Redirect(StoreLink).StallBeforeHeaders(gate));
        var ad = new DisplayedAdInfo { clickTrackingUrls = [harness.Tracker.Url("/click")], vendorBundleId = "com.android.vending" };

        var click = harness.Android.ExecuteClick(AdUnit.Interstitial, ad);
        Assert.True(gate.WaitUntilReached(HeadlessHost.Patience), $"the click's request never reached the tracker in {HeadlessHost.Patience.TotalSeconds} s");
        // Runs half a second of frames with the answer still held back; the click must remain open
        // throughout.
        harness.Host.StepSecondsWithout("the stalled click to end", () => click.IsCompleted, 0.5f);

        gate.Release();
        Assert.True(harness.Run(click));
        Assert.Equal(["link in the store " + StoreLink], harness.Opened);
    }

    [Fact]
    public void A_hop_that_takes_longer_than_its_limit_is_kept_and_the_click_goes_on()
    {
        var gate = new LoopbackGate();
        harness.Tracker.Map("/slow", LoopbackResponse.Status(200).StallBeforeHeaders(gate));
        var web = new ClickTargetWeb(() => harness.Routines) { HopTimeLimit = TimeSpan.FromMilliseconds(200) };
        var ad = new DisplayedAdInfo { clickTrackingUrls = [harness.Tracker.Url("/slow")], webUrl = "https://reef.example.com/" };

        Assert.True(harness.Run(web.ExecuteClick(AdUnit.Interstitial, ad)));
        // Released only after the click has ended, so it was the 200 ms limit and not an answer
        // that ended the hop. A hop that times out is kept for a resend, like one that cannot
        // connect.
        gate.Release();

        Assert.True(web.CachedRequests.Contains(harness.Tracker.Url("/slow")));
        Assert.Equal(["URL https://reef.example.com/"], harness.Opened);
    }

    [Fact]
    public void Logged_click_addresses_show_the_advertising_identifier_masked()
    {
        const string advertisingId = "38400000-8cf0-11bd-b23e-10b96e40000d";
        // The source is static and would leak into later tests, so the finally block puts the old
        // one back even when an assertion fails. Tests in this assembly do not run in parallel, so
        // no other test sees the changed value meanwhile.
        var previous = TrackingMacroSource.CachedAdvertisingId;
        TrackingMacroSource.CachedAdvertisingId = () => advertisingId;
        try
        {
            harness.Tracker.Map("/click", LoopbackResponse.Status(200));
            var ad = new DisplayedAdInfo { clickTrackingUrls = [harness.Tracker.Url("/click?g=" + advertisingId)] };

            harness.Run(harness.Web.ExecuteClick(AdUnit.Interstitial, ad));

            // The tracker must get the full identifier, while the log shows only its first four
            // characters and its length: 3840*** (length 36). The last check covers log messages
            // of every type.
            Assert.Equal("g=" + advertisingId, harness.Tracker.Requests.Single().Query);
            Assert.True(harness.Logged(LogType.Log, "[CP] Click tracking succeeded with response code OK. Url: " + harness.Tracker.Url("/click?g=3840*** (length 36)")));
            Assert.DoesNotContain(harness.Host.Logs.Messages, m => m.Contains(advertisingId, StringComparison.Ordinal));
        }
        finally
        {
            TrackingMacroSource.CachedAdvertisingId = previous;
        }
    }
}
