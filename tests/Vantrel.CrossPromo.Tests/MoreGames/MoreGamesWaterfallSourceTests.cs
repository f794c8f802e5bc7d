/*
 * Checks how the more-games source queries its own route, turns the answer into a page address and
 * one record per game, and hands both to the attached controller. The harness runs the source
 * against a loopback server, and a recording controller keeps every hand-over in order. The raw
 * answer is kept in static state, so a later source of the same process can hand over without a
 * request. Two tests skip the server and call the source's methods directly, to choose a store
 * target or to feed it two answers.
 */
using System.Text.Json;
using Engine.App;
using Engine.Logging;
using TestSupport;
using Vantrel.CrossPromo.Tests.WaterfallSource;
using Vantrel.CrossPromo.WaterfallSource;
using Vantrel.Privacy;

namespace Vantrel.CrossPromo.Tests.MoreGames;

public sealed class MoreGamesWaterfallSourceTests : IDisposable
{
    private const string Route = "/api/runtime/MoreGamesQueue";
    private const string Zero = "00000000-0000-0000-0000-000000000000";

    private readonly HeadlessHost host = new();
    private readonly SourceHarness harness;
    private readonly RecordingMoreGamesController controller = new();

    public MoreGamesWaterfallSourceTests()
    {
        Screen.SetSize(540, 960);
        // The installer name is static and the store-target cases change it, so it is cleared
        // before each test and again in Dispose.
        Engine.App.Application.InstallerName = "";
        harness = new SourceHarness(host);
        // Only the more-games query stays on, which lets a test assert that the ordinary queue
        // route received nothing.
        harness.Node.queryForMoreGames = true;
        harness.Node.queryForBanners = harness.Node.queryForEmbeddedSquare = harness.Node.queryForInterstitials = false;
        harness.Node.queryForRewarded = harness.Node.queryForInteractiveIcons = false;
        harness.Consent!.Status = ConsentStatus.Denied;
    }

    public void Dispose()
    {
        // The harness was built on the host, so it goes first.
        harness.Dispose();
        host.Dispose();
        Engine.App.Application.InstallerName = "";
    }

    /// <summary>
    /// Lists every id under both clickTargets and analytics, with two click links and one
    /// impression link. For com.example.a the store address ends in /store/com.example.a and the
    /// source tag is utm-com.example.a. Called without games it gives empty maps, not missing ones.
    /// </summary>
    private static string Answer(string htmlUrl = "http://127.0.0.1:9/more-games.html", params string[] games) =>
        JsonSerializer.Serialize(new
        {
            htmlUrl,
            clickTargets = games.ToDictionary(id => id, id => new { googlePlay = new { bundleId = id, url = "http://127.0.0.1:9/store/" + id, utmSource = "utm-" + id, useDefaultPage = true } }),
            analytics = games.ToDictionary(id => id, id => new
            {
                onClick = new[] { new { uri = "http://127.0.0.1:9/c/" + id, openInForeground = true }, new { uri = "http://127.0.0.1:9/c2/" + id, openInForeground = false } },
                onImpression = new[] { new { uri = "http://127.0.0.1:9/i/" + id, openInForeground = false } },
            }),
        });

    /// <summary>
    /// Has to be called before the source starts, as the query is sent only once.
    /// </summary>
    private void MapAnswer(string answer) => harness.Server.Map(Route, LoopbackResponse.Text(answer, "application/json"));

    private void StartAndAttach()
    {
        harness.Start();
        // Attaching after the start works whether or not the answer is already in: a source that
        // holds its games hands them over on attach, otherwise when they arrive.
        harness.Source.AttachMoreGamesController(controller);
    }

    /// <summary>
    /// Waits for at least the count, so tests that allow only one hand-over check that separately
    /// with Assert.Single.
    /// </summary>
    private void WaitForHandOver(int count = 1) =>
        harness.WaitUntil($"the controller to be handed {count} lists", () => controller.Handed.Count >= count);

    private bool Logged(LogType type, string fragment) => host.Logs.Contains(type, fragment);

    [Fact]
    public void The_more_games_query_goes_once_per_process_and_hands_the_page_and_one_record_per_game()
    {
        MapAnswer(Answer("http://127.0.0.1:9/mg.html", "com.example.a", "com.example.b"));

        StartAndAttach();
        WaitForHandOver();

        // Assert.Single also proves that one request was sent, before its body is read.
        var query = JsonDocument.Parse(Assert.Single(harness.Server.RequestsTo(Route)).BodyText).RootElement;
        Assert.Equal(JsonValueKind.Null, query.GetProperty("queueName").ValueKind);
        Assert.Equal(JsonValueKind.Null, query.GetProperty("osVersion").ValueKind);
        Assert.Equal(["moreGames"], query.GetProperty("adUnits").EnumerateArray().Select(unit => unit.GetString()));
        // Consent was set to Denied in the constructor, and both advertising ids are expected as
        // Zero.
        Assert.Equal((SourceHarness.AppId, Zero, Zero), (query.GetProperty("productId").GetString(), query.GetProperty("idfa").GetString(), query.GetProperty("gaid").GetString()));
        Assert.Empty(harness.Server.RequestsTo(SourceHarness.Route));

        var (url, games) = Assert.Single(controller.Handed);
        Assert.Equal("http://127.0.0.1:9/mg.html", url);
        Assert.Equal(["com.example.a", "com.example.b"], games.Keys);
        var a = (DisplayedAdInfo)games["com.example.a"];
        // Both click links are kept in the order of the answer, although they differ in
        // openInForeground.
        Assert.Equal(["http://127.0.0.1:9/c/com.example.a", "http://127.0.0.1:9/c2/com.example.a"], a.Clicks);
        Assert.Equal(["http://127.0.0.1:9/i/com.example.a"], a.Impressions);
        Assert.Equal(("com.example.a", "com.android.vending", "http://127.0.0.1:9/store/com.example.a", "utm-com.example.a", true),
            (a.bundleId, a.vendorBundleId, a.storeUrl, a.utmSource, a.useDefaultPage));
        Assert.False(a.AlreadyClicked || a.AlreadyImpressed || a.IsInstalled || a.isMoreGames);

        // A new source of the same process answers from the kept text, and hands over at once to a late controller.
        var late = new RecordingMoreGamesController();
        harness.NewSource();
        harness.Start();
        harness.Source.AttachMoreGamesController(late);
        Assert.Equal(["com.example.a", "com.example.b"], Assert.Single(late.Handed).Games.Keys);
        // Still one request after two sources. The late controller above was checked without any
        // wait, as its hand-over happens during the attach.
        Assert.Single(harness.Server.RequestsTo(Route));
    }

    [Fact]
    public void A_game_without_tracking_gets_empty_lists_and_one_without_a_store_target_is_skipped_with_its_line()
    {
        // Three games, three gaps: plain has no analytics entry, webonly has no store target, and
        // tracked has an empty impression list. Only the missing store target costs a game its
        // record; the others get empty lists rather than null.
        MapAnswer("""
            {"htmlUrl": "http://127.0.0.1:9/mg.html",
             "clickTargets": {"com.example.plain": {"googlePlay": {"bundleId": "com.example.plain"}},
                              "com.example.webonly": {"web": {"url": "http://web.example/w"}},
                              "com.example.tracked": {"googlePlay": {"bundleId": "com.example.tracked"}}},
             "analytics": {"com.example.tracked": {"onClick": [{"uri": "http://127.0.0.1:9/c"}], "onImpression": []}}}
            """);

        StartAndAttach();
        WaitForHandOver();

        var games = Assert.Single(controller.Handed).Games;
        Assert.Equal(["com.example.plain", "com.example.tracked"], games.Keys);
        Assert.Empty(games["com.example.plain"].Clicks!);
        Assert.Empty(games["com.example.plain"].Impressions!);
        Assert.Equal(["http://127.0.0.1:9/c"], games["com.example.tracked"].Clicks);
        Assert.True(Logged(LogType.Error, "[MoreGames Waterfall Source]  There is missing a click target. The entry will be skipped!. ProductId: com.example.webonly"));
    }

    /// <summary>
    /// The fallback runs one way. An Amazon install takes its own target if present, otherwise
    /// Google's with the defaulting line, while an install without that installer name and with
    /// only an Amazon target gets nothing.
    /// </summary>
    public static TheoryData<string, bool, bool, string?, bool> StoreTargets => new()
    {
        // installer, amazon target, google target, expected store package (null: none), defaulting line
        { "com.amazon.venezia", true, true, "com.amazon.venezia", false },
        { "com.amazon.venezia", false, true, "com.android.vending", true },
        { "com.amazon.venezia", false, false, null, false },
        { "", true, true, "com.android.vending", false },
        { "", true, false, null, false },
    };

    [Theory]
    [MemberData(nameof(StoreTargets))]
    public void The_store_target_follows_the_install_and_falls_back_to_google_play(string installer, bool amazon, bool google, string? store, bool defaulted)
    {
        Engine.App.Application.InstallerName = installer;
        // Built directly and never started, since GetAndroidStoreTarget needs only its two
        // arguments and the installer name.
        var source = new MoreGamesWaterfallSource(() => harness.Node, CancellationToken.None);
        var amazonTarget = new CrossPromoAndroidTarget { bundleId = "com.example.amazon" };
        var googleTarget = new CrossPromoAndroidTarget { bundleId = "com.example.google" };
        var clickTarget = new CrossPromoClickTarget { amazonStore = amazon ? amazonTarget : null, googlePlay = google ? googleTarget : null };

        var (target, package) = source.GetAndroidStoreTarget("com.example.game", clickTarget);

        Assert.Equal(store, package);
        // Compares by reference, so the returned target has to be the very object belonging to the
        // package, not one with equal content.
        Assert.Same(store switch { "com.amazon.venezia" => amazonTarget, "com.android.vending" => googleTarget, _ => null }, target);
        Assert.Equal(defaulted, Logged(LogType.Log, "Source platform is amazon, but click targets for this platform were not included. Defaulting to Google Play Store."));
        // The skip line is expected exactly when no package comes back; a successful fallback must
        // not log it.
        Assert.Equal(store == null, Logged(LogType.Error, "There is missing a click target. The entry will be skipped!. ProductId: com.example.game"));
    }

    [Fact]
    public void A_second_answer_replaces_the_games_instead_of_failing_on_an_id_already_held()
    {
        var source = new MoreGamesWaterfallSource(() => harness.Node, CancellationToken.None);
        source.AttachController(controller);

        // Calling the handler directly feeds two answers to one source, which the query, sent once
        // per process, would not do.
        source.OnContentFetched(Answer("http://127.0.0.1:9/one.html", "com.example.a", "com.example.b"));
        var first = controller.Handed[0].Games;
        // Marks a record of the first hand-over so that a flag carried into the second would show
        // up below.
        first["com.example.a"].AlreadyImpressed = true;
        source.OnContentFetched(Answer("http://127.0.0.1:9/two.html", "com.example.b", "com.example.c"));

        Assert.Equal(2, controller.Handed.Count);
        var (url, second) = controller.Handed[1];
        Assert.Equal("http://127.0.0.1:9/two.html", url);
        // com.example.b is in both answers and must not clash, com.example.c is new, and
        // com.example.a is gone because the second answer replaces the games instead of adding to
        // them.
        Assert.Equal(["com.example.b", "com.example.c"], second.Keys);
        // The first dictionary keeps its two games, so the source must build a new one for each
        // answer rather than clear the one it handed out.
        Assert.Equal(["com.example.a", "com.example.b"], first.Keys);
        Assert.All(second.Values, game => Assert.False(game.AlreadyImpressed));
    }

    /// <summary>
    /// The first answer is not JSON at all. The other two parse but lack the whole analytics or
    /// clickTargets object, which fails the complete answer, whereas a single game missing from
    /// analytics is tolerated.
    /// </summary>
    [Theory]
    [InlineData("{not json", LogType.Error, "Error deserializing response.")]
    [InlineData("""{"htmlUrl": "http://127.0.0.1:9/mg.html", "clickTargets": {"com.example.a": {"googlePlay": {"bundleId": "com.example.a"}}}}""", LogType.Error, "Exception occured while querying for ads (More Games).")]
    [InlineData("""{"htmlUrl": "http://127.0.0.1:9/mg.html", "analytics": {}}""", LogType.Error, "Exception occured while querying for ads (More Games).")]
    public void An_unreadable_or_incomplete_answer_is_logged_and_hands_nothing(string answer, LogType type, string line)
    {
        MapAnswer(answer);

        StartAndAttach();
        harness.WaitUntil("the failure to be logged", () => Logged(type, line));

        Assert.Empty(controller.Handed);
        // The raw text is kept even though reading it failed, so storing it does not depend on
        // whether it can be used.
        Assert.Equal(answer, MoreGamesWaterfallSource.CachedWaterfallsResponse);
    }

    [Fact]
    public void A_query_without_an_answer_keeps_nothing_so_the_next_one_asks_the_server_again()
    {
        // The responses are served in order: 404 to the first request, the usable answer to the
        // second.
        harness.Server.Map(Route, LoopbackResponse.Status(404), LoopbackResponse.Text(Answer(games: "com.example.a"), "application/json"));

        StartAndAttach();
        // Waits for the log line as well as the request, because the server sees the request
        // before the client has dealt with the 404.
        harness.WaitUntil("the first query to fail", () => harness.Server.RequestsTo(Route).Count == 1 && Logged(LogType.Error, "Request failed with status code 404"));
        Assert.Null(MoreGamesWaterfallSource.CachedWaterfallsResponse);
        Assert.Empty(controller.Handed);

        // The new source finds no kept text and queries again, which makes two requests in total.
        harness.NewSource();
        StartAndAttach();
        WaitForHandOver();
        Assert.Equal(2, harness.Server.RequestsTo(Route).Count);
    }

    [Fact]
    public void Without_queryForMoreGames_no_more_games_request_is_sent()
    {
        // Banners are switched on to give the test something to wait for. Once their queue has
        // been handed over the source has demonstrably run, so the absence of a more-games request
        // means something.
        harness.Node.queryForMoreGames = false;
        harness.Node.queryForBanners = true;
        // This is the harness's own MapAnswer, for the ordinary queue route, not the helper above
        // that maps the more-games route.
        harness.MapAnswer(SourceHarness.Answer());

        StartAndAttach();
        harness.WaitUntil("the banner queue to be handed over", () => harness.Controllers[AdUnit.Banner].Handed.Count == 1);

        Assert.Empty(harness.Server.RequestsTo(Route));
        Assert.Empty(controller.Handed);
    }
}
