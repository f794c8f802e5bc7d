/*
 * Awaits WebRequestImpressionTarget directly, with no engine to step, while a loopback server
 * records what arrives and a LogCapture what is logged. Info supplies an ad with campaign 77 and a
 * video named "clip", so a processed URL can be told from a raw one by its query. The list form of
 * ExecuteImpression sends the URLs it is given, and the unit form sends the ad's own.
 */
using System.Net;
using System.Net.Sockets;
using Engine.Logging;
using TestSupport;

namespace Vantrel.CrossPromo.Tests.Tracking;

public sealed class WebRequestImpressionTargetTests : IDisposable
{
    private readonly LoopbackHttpServer server = new();
    private readonly WebRequestImpressionTarget target = new();

    public void Dispose() => server.Dispose();

    /// <summary>
    /// One success is enough for true: 500 then 200 succeeds, 404 then 503 does not. A failed URL
    /// neither stops the next one nor is tried again, as the server sees exactly "/a" and "/b" in
    /// each case.
    /// </summary>
    [Theory]
    [InlineData(200, 200, true, new[] { "link fired -> {a}", "link fired -> {b}" })]
    [InlineData(500, 200, true, new[] { "failed -> URL: {a}, Error: HTTP/1.1 500", "link fired -> {b}" })]
    [InlineData(404, 503, false, new[] { "failed -> URL: {a}, Error: HTTP/1.1 404", "failed -> URL: {b}, Error: HTTP/1.1 503" })]
    public async Task Every_url_is_fired_once_in_order_and_any_answer_makes_it_a_success(int firstStatus, int secondStatus, bool expected, string[] logged)
    {
        server.Map("/a", LoopbackResponse.Status(firstStatus));
        server.Map("/b", LoopbackResponse.Status(secondStatus));
        using var logs = new LogCapture();

        var handled = await target.ExecuteImpression(Info(), [server.Url("/a"), server.Url("/b")]);

        Assert.Equal(expected, handled);
        Assert.Equal(["/a", "/b"], server.Requests.Select(request => request.Path));
        var lines = logs.Messages.Where(message => message.StartsWith("[CP] Impression tracking ", StringComparison.Ordinal)).ToList();
        Assert.Equal(logged.Length, lines.Count);
        // The server's port is known only at run time and attribute arguments must be constants,
        // so {a} and {b} stand for the real URLs until here. Only the start of each line is
        // compared.
        foreach (var (line, expectedStart) in lines.Zip(logged))
            Assert.StartsWith("[CP] Impression tracking " + expectedStart.Replace("{a}", server.Url("/a"), StringComparison.Ordinal).Replace("{b}", server.Url("/b"), StringComparison.Ordinal), line);
    }

    [Fact]
    public async Task With_no_connection_each_url_fails_with_a_warning()
    {
        var closedPort = ClosedPort();
        using var logs = new LogCapture();

        // Nothing listens on the port, so both connections fail; the second warning shows that the
        // first failure did not end the run.
        var handled = await target.ExecuteImpression(Info(), [$"http://127.0.0.1:{closedPort}/a", $"http://127.0.0.1:{closedPort}/b"]);

        Assert.False(handled);
        Assert.Equal(2, logs.Entries.Count(entry => entry.Type == LogType.Warning && entry.Message.StartsWith("[CP] Impression tracking failed -> URL: ", StringComparison.Ordinal)));
    }

    // 0.0.0.0 is on the local network to the rule, and a dial to it reaches this machine's loopback server: an
    // impression that got through would show up among the server's requests.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task An_impression_on_the_local_network_is_never_fetched_named_or_reached_by_a_redirect(bool reachedByRedirect)
    {
        var local = $"http://0.0.0.0:{server.Port}/local";
        server.Map("/local", LoopbackResponse.Status(200));
        // The hop itself may be fetched, so this case shows that the local network rule is applied
        // to a redirect's destination as well as to the URL given.
        server.Map("/hop", LoopbackResponse.Redirect(local));
        using var logs = new LogCapture();

        var handled = await target.ExecuteImpression(Info(), [reachedByRedirect ? server.Url("/hop") : local]);

        Assert.False(handled);
        Assert.DoesNotContain("/local", server.Requests.Select(request => request.Path));
        Assert.Contains(logs.Entries, entry => entry.Type == LogType.Warning && entry.Message.StartsWith("[CP] Impression tracking failed -> URL: ", StringComparison.Ordinal) && entry.Message.Contains("local network", StringComparison.Ordinal));
    }

    [Fact]
    public async Task Blank_entries_are_skipped_with_a_warning_and_the_rest_still_fire()
    {
        server.Map("/a", LoopbackResponse.Status(200));
        using var logs = new LogCapture();

        var handled = await target.ExecuteImpression(Info(), [" ", "", server.Url("/a")]);

        Assert.True(handled);
        Assert.Single(server.Requests);
        // The space and the empty string are each reported once, and the one valid URL is enough
        // for success.
        Assert.Equal(2, logs.Messages.Count(message => message == "[CP] Skipping null, empty, or whitespace impression URL."));
    }

    [Fact]
    public async Task An_empty_list_is_no_success_and_logs_nothing()
    {
        using var logs = new LogCapture();

        Assert.False(await target.ExecuteImpression(Info(), [], true));
        Assert.DoesNotContain(logs.Messages, message => message.StartsWith("[CP]", StringComparison.Ordinal));
    }

    /// <summary>
    /// Processing fills the campaign id and appends the video's parameters after "&amp;", since the
    /// URL already has a query. Without it the macro is sent as it is, its braces percent-encoded.
    /// </summary>
    [Theory]
    [InlineData(true, "c=77&af_ad_id=a1&af_ad=clip")]
    [InlineData(false, "c=%7BCAMPAIGN_ID%7D")]
    public async Task The_list_is_processed_by_the_ads_tracking_only_when_asked(bool processUrls, string expectedQuery)
    {
        server.Map("/i", LoopbackResponse.Status(200));

        await target.ExecuteImpression(Info(), [server.Url("/i?c={CAMPAIGN_ID}")], processUrls);

        Assert.Equal(expectedQuery, server.Requests.Single().Query);
    }

    [Fact]
    public async Task The_unit_form_fires_the_ads_own_processed_impressions()
    {
        server.Map("/i", LoopbackResponse.Status(200));

        Assert.True(await target.ExecuteImpression(AdUnit.Interstitial, Info(server.Url("/i?c={CAMPAIGN_ID}"))));

        // The unit form takes no processing flag: the ad's raw impression URL arrives with its
        // macro filled and the video's parameters added.
        Assert.Equal("c=77&af_ad_id=a1&af_ad=clip", server.Requests.Single().Query);
    }

    [Fact]
    public async Task Logged_urls_show_the_advertising_id_masked()
    {
        const string advertisingId = "38400000-8cf0-11bd-b23e-10b96e40000d";
        server.Map("/i", LoopbackResponse.Status(200));
        // The delegate is static, so the previous one is kept and put back in the finally block;
        // otherwise later tests would see this id.
        var previous = TrackingMacroSource.CachedAdvertisingId;
        TrackingMacroSource.CachedAdvertisingId = () => advertisingId;
        try
        {
            using var logs = new LogCapture();

            await target.ExecuteImpression(Info(), [server.Url("/i?g=" + advertisingId)]);

            // The range drops "g=". The server must receive the whole id, while the log shows only
            // its first four characters and its length.
            Assert.Equal(advertisingId, server.Requests.Single().Query[2..]);
            Assert.Contains(server.Url("/i?g=3840*** (length 36)"), logs.Messages.Single(message => message.StartsWith("[CP] Impression tracking link fired", StringComparison.Ordinal)));
            Assert.DoesNotContain(logs.Messages, message => message.Contains(advertisingId, StringComparison.Ordinal));
        }
        finally
        {
            TrackingMacroSource.CachedAdvertisingId = previous;
        }
    }

    /// <summary>
    /// Tests of the list form pass no URLs here, as theirs go straight to ExecuteImpression; the ad
    /// then serves only for its tracking data.
    /// </summary>
    private static DisplayedAdInfo Info(params string[] impressionUrls) => DisplayedAdInfo.FromAdData(new AdData
    {
        campaignId = "77",
        impressionUrlsRaw = [.. impressionUrls],
        contents = [new Content(null, new Asset { RemoteUri = "http://127.0.0.1/v.mp4", AssetInfo = new AssetInfo { assetId = "a1", originalName = "clip" } })],
    }, "default");

    /// <summary>
    /// Port 0 lets the system choose a free port, which is closed again before it is returned. The
    /// number has to be read while the listener is active, because afterwards the endpoint is the
    /// requested one, with port 0.
    /// </summary>
    private static int ClosedPort()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return port;
    }
}
