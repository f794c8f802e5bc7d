/*
 * Runs the demo ad server in process and checks its queue answers, log, creative pages and
 * command-line options over real HTTP. Ask starts a server, posts one queue request, stops the
 * server and returns the parsed answer, status and log; Queue then picks one ad unit out of that
 * answer. The creatives test starts its own server because it needs several GET requests. The
 * option tests call the parser alone and start nothing.
 */
using System.Net;
using System.Text;
using System.Text.Json.Nodes;
using CrossPromoDemoServer;
using StbImageSharp;

namespace Vantrel.CrossPromo.Tests.DemoServer;

public sealed class DemoServerTests
{
    /// <summary>
    /// A JSON array as text, pasted unquoted into the request body by Ask.
    /// </summary>
    private const string AllUnits = """["banner","embedded","rewarded","interstitial","interactiveIcons"]""";

    /// <summary>
    /// Answer is null for any non-success status, so tests of normal answers can use the
    /// null-forgiving operator while the failure test checks for null.
    /// </summary>
    private static async Task<(JsonObject? Answer, HttpStatusCode Status, string Log)> Ask(string queueName, string units, DemoServerOptions? options = null)
    {
        var log = new StringWriter();
        // Port 0 makes the system pick a free port, so servers in parallel tests don't collide; it
        // overrides whatever port the given options hold.
        await using var app = CrossPromoDemoServer.DemoServer.Build((options ?? new DemoServerOptions()) with { Port = 0 }, log);
        await app.StartAsync();
        // app.Urls holds the port really bound only once StartAsync has completed, so the client
        // has to be made after it.
        using var client = new HttpClient { BaseAddress = new Uri(app.Urls.Single()) };
        var body = $$"""{"productId":"com.islandresort.game","queueName":"{{queueName}}","idfa":"a1b2c3d4-0000-1111-2222-333344445555","adUnits":{{units}}}""";
        using var content = new StringContent(body, Encoding.UTF8, "application/json");
        using var response = await client.PostAsync(CrossPromoDemoServer.DemoServer.QueueRoute, content);
        var text = await response.Content.ReadAsStringAsync();
        await app.StopAsync();
        // The log is read after the server has stopped, so nothing is still being written to it.
        return (response.IsSuccessStatusCode ? JsonNode.Parse(text)!.AsObject() : null, response.StatusCode, log.ToString());
    }

    /// <summary>
    /// Single throws when the unit is missing or appears twice, so each use also checks that the
    /// answer has exactly one queue for it.
    /// </summary>
    private static JsonArray Queue(JsonObject answer, string unit) =>
        answer["queues"]!.AsArray().Single(q => (string?)q!["adUnit"] == unit)!["queue"]!.AsArray();

    [Theory]
    [InlineData("default", 4)]
    [InlineData("level_end", 4)]
    [InlineData("offline", DemoGames.OfflineCount)]
    public async Task Every_unit_asked_for_gets_a_queue_and_the_offline_queue_fewer_games(string queueName, int games)
    {
        var (answer, _, _) = await Ask(queueName, AllUnits);

        Assert.Equal(("com.islandresort.game", queueName), ((string?)answer!["productId"], (string?)answer["queueName"]));
        Assert.Equal(["banner", "embedded", "rewarded", "interstitial", "interactiveIcons"],
            answer["queues"]!.AsArray().Select(q => (string?)q!["adUnit"]));
        Assert.Equal(games, Queue(answer, "banner").Count);
        // The interstitial queue has one item more than there are games, the split page: with 4
        // games, banner has 4 items and interstitial 5.
        Assert.Equal(games + 1, Queue(answer, "interstitial").Count);
        Assert.All(answer["queues"]!.AsArray(), q => Assert.Contains('c', (string)q!["selectorData"]!["defaultPattern"]!));
    }

    [Fact]
    public async Task Only_the_units_asked_for_are_answered_and_one_interstitial_is_a_split_page()
    {
        var (answer, _, _) = await Ask("default", """["interstitial"]""");

        // The split page is the last item of the queue, and Single requires it to have exactly one
        // asset.
        var split = Queue(answer!, "interstitial").Last()!["assets"]!.AsArray();
        Assert.Equal(("htmlInterstitialFormat", true), ((string?)split.Single()!["adUnitFormat"], (bool)split.Single()!["isSplitScreen"]!));
        Assert.Single(answer!["queues"]!.AsArray());
    }

    [Fact]
    public async Task Fetched_addresses_point_back_at_the_server_and_opened_ones_at_example_hosts()
    {
        var (answer, _, _) = await Ask("default", AllUnits);

        var items = answer!["queues"]!.AsArray().SelectMany(q => q!["queue"]!.AsArray()).ToList();
        // Gathers what is requested in the background: asset files, impression links and click
        // links not marked openInForeground. These must stay on the loopback host.
        var fetched = items.SelectMany(i => i!["assets"]!.AsArray().Select(a => (string)a!["url"]!))
            .Concat(items.SelectMany(i => i!["analytics"]!["onImpression"]!.AsArray().Select(a => (string)a!["uri"]!)))
            .Concat(items.SelectMany(i => i!["analytics"]!["onClick"]!.AsArray().Where(a => !(bool)a!["openInForeground"]!).Select(a => (string)a!["uri"]!)));
        // Gathers what a player would be sent to: the store and web targets plus click links
        // marked openInForeground. These must use example.com subdomains, so the demo never leads
        // to a real game.
        var opened = items.SelectMany(i => new[] { (string)i!["clickTargets"]!["googlePlay"]!["url"]!, (string)i["clickTargets"]!["web"]!["url"]! })
            .Concat(items.SelectMany(i => i!["analytics"]!["onClick"]!.AsArray().Where(a => (bool)a!["openInForeground"]!).Select(a => (string)a!["uri"]!)));
        Assert.All(fetched, url => Assert.Equal("127.0.0.1", new Uri(url).Host));
        Assert.All(opened, url => Assert.EndsWith(".example.com", new Uri(url).Host, StringComparison.Ordinal));
        // One promoted game has to be the one treated as installed, so that case can be tried out
        // in the demo.
        Assert.Contains(items, i => (string?)i!["clickTargets"]!["googlePlay"]!["bundleId"] == DemoGames.InstalledBundleId);
    }

    [Fact]
    public async Task The_log_masks_the_advertising_identifier()
    {
        var (_, _, log) = await Ask("default", AllUnits);

        // Only the first four characters and the length are logged; the identifier sent by Ask has
        // 36 characters, hyphens included.
        Assert.Contains("idfa=a1b2*** (length 36)", log, StringComparison.Ordinal);
        Assert.DoesNotContain("a1b2c3d4", log, StringComparison.Ordinal);
    }

    [Fact]
    public async Task A_failure_status_answers_every_queue_request_with_it()
    {
        // Any status outside the success range makes Ask return no answer, so the body is never
        // parsed as JSON here.
        var (answer, status, _) = await Ask("default", AllUnits, new DemoServerOptions { FailureStatus = 503 });

        Assert.Null(answer);
        Assert.Equal(HttpStatusCode.ServiceUnavailable, status);
    }

    [Fact]
    public async Task Creatives_are_served_as_pictures_of_their_size_and_pages_with_the_placeholders()
    {
        await using var app = CrossPromoDemoServer.DemoServer.Build(new DemoServerOptions { Port = 0 }, TextWriter.Null);
        await app.StartAsync();
        using var client = new HttpClient { BaseAddress = new Uri(app.Urls.Single()) };

        // Decoding the bytes proves that the route serves a real image of banner size, not just a
        // successful response.
        var picture = ImageResult.FromMemory(await client.GetByteArrayAsync("/creatives/skyharbor/banner.png"), ColorComponents.RedGreenBlueAlpha);
        var page = await client.GetStringAsync("/creatives/lanternlane/interstitial.html");
        var container = await client.GetStringAsync(CrossPromoDemoServer.DemoServer.BannerContainerRoute);
        var split = await client.GetStringAsync("/creatives/pack/" + CreativePages.SplitInterstitialPage);
        using var missing = await client.GetAsync("/creatives/nosuchgame/banner.png");
        await app.StopAsync();

        Assert.Equal((320, 50), (picture.Width, picture.Height));
        // The server must leave the placeholder in the page unreplaced, because it is meant to be
        // filled in later with an asset path.
        Assert.Contains("$asset_path_0$", page, StringComparison.Ordinal);
        Assert.Contains("document.getElementById('main_video').pause();", page, StringComparison.Ordinal);
        Assert.Contains("$asset_path_0$", container, StringComparison.Ordinal);
        Assert.Contains("""<script type="application/json" id="house-ad">{"title":"Lantern Lane","color":"#2B1E4A","button":"Play now"}</script>""", page, StringComparison.Ordinal);
        // 14 is the length of the searched text, so the slice begins right after its closing
        // bracket. It ends at the first closing script tag of the page, so the data block has to
        // stay the first script there.
        var block = split[(split.IndexOf("id=\"house-ad\">", StringComparison.Ordinal) + 14)..split.IndexOf("</script>", StringComparison.Ordinal)];
        var apps = JsonNode.Parse(block)!["apps"]!.AsArray();
        // The split page lists the games in the order of DemoGames.All, and the comparison is
        // order-sensitive.
        Assert.Equal(DemoGames.All.Select(g => g.BundleId), apps.Select(a => (string?)a!["id"]));
        Assert.All(apps, a => Assert.Equal("127.0.0.1", new Uri((string)a!["links"]!["click"]![0]!).Host));
        Assert.Equal(HttpStatusCode.NotFound, missing.StatusCode);
    }

    /// <summary>
    /// The first row pins the defaults used when no option is given: port 5080, no forced status
    /// and no delay.
    /// </summary>
    [Theory]
    [InlineData(new string[0], 5080, null, 0)]
    [InlineData(new[] { "--port", "6001", "--status", "500", "--delay-ms", "250" }, 6001, 500, 250)]
    public void The_command_line_sets_port_status_and_delay(string[] args, int port, int? status, int delay)
    {
        Assert.True(DemoServerOptions.TryParse(args, out var options, out _));
        Assert.Equal((port, status, delay), (options.Port, options.FailureStatus, options.DelayMs));
    }

    /// <summary>
    /// In turn: a port above 65535, a number that is no three-digit HTTP status, a delay that is
    /// not a number, and an unknown option name.
    /// </summary>
    [Theory]
    [InlineData("--port", "70000")]
    [InlineData("--status", "42")]
    [InlineData("--delay-ms", "soon")]
    [InlineData("--verbose", "1")]
    public void Bad_options_are_refused(string name, string value) =>
        Assert.False(DemoServerOptions.TryParse([name, value], out _, out _));
}
