/*
 * Runs the waterfall source against a loopback server and recording controllers, from consent
 * through query and answer to the lists handed to each ad unit. Start begins the default queue
 * once consent is settled, while PrepareQueueByName asks for a named queue and can keep its answer
 * on disk. Tests set consent, node flags and server answers first, then step frames until a query,
 * a list or a log line appears. Answers are converted over several frames, so a test that checks
 * for something missing must first wait for the end of processing.
 */
using Engine;
using Engine.App;
using Engine.Logging;
using Engine.Threading;
using TestSupport;
using Vantrel.CrossPromo.WaterfallSource;
using Vantrel.Privacy;
using Vantrel.Utility;

namespace Vantrel.CrossPromo.Tests.WaterfallSource;

public sealed class CrossPromoWaterfallSourceTests : IDisposable
{
    /// <summary>
    /// Goes out as both idfa and gaid when consent does not allow the device's own identifier.
    /// </summary>
    private const string Zero = "00000000-0000-0000-0000-000000000000";
    /// <summary>
    /// The name GetCacheFileName builds for the queue "offline". Tests write it beforehand or read
    /// it afterwards, so it has to follow that pattern.
    /// </summary>
    private const string OfflineFile = "cross-promo-offline-cached-response.json";

    private readonly HeadlessHost host = new();
    private readonly SourceHarness harness;

    /// <summary>
    /// Screen size and installer name are global to the process, and one test sets another
    /// installer, so both are put back before each test. The answer mapped here is only the
    /// default; tests map their own over it.
    /// </summary>
    public CrossPromoWaterfallSourceTests()
    {
        Screen.SetSize(540, 960);
        Engine.App.Application.InstallerName = "";
        harness = new SourceHarness(host);
        harness.MapAnswer(SourceHarness.Answer(units: "banner,embedded"));
    }

    /// <summary>
    /// The harness is built on the host, so it goes first.
    /// </summary>
    public void Dispose()
    {
        harness.Dispose();
        host.Dispose();
    }

    private bool Logged(LogType type, string fragment) => host.Logs.Contains(type, fragment);

    private bool QueryStarted(string queueName) => Logged(LogType.Log, $"Querying for ad units, queueName: {queueName}.");

    /// <summary>
    /// Waits for at least this many, so a surplus query does not fail here; tests that need an
    /// exact number check it themselves.
    /// </summary>
    private void WaitForQueries(int count, string? queueName = null) =>
        harness.WaitUntil($"{count} {queueName} queries", () => harness.Queries(queueName).Count >= count);

    /// <summary>
    /// Counts the lists since the test began, including those from an earlier source, so a second
    /// run has to wait for 2.
    /// </summary>
    private void WaitForHandOver(AdUnit unit, int count = 1) =>
        harness.WaitUntil($"{unit} to be handed {count} lists", () => harness.Controllers[unit].Handed.Count >= count);

    [Theory]
    [InlineData(ConsentStatus.Granted, SourceHarness.DeviceId, 1)]
    [InlineData(ConsentStatus.Denied, Zero, 0)]
    [InlineData(ConsentStatus.Unavailable, Zero, 0)]
    public void A_resolved_consent_asks_for_the_default_queue_with_the_identifier_it_allows(ConsentStatus status, string identifier, int fetches)
    {
        // Set before Start, so the source finds the consent already settled and no change event is
        // needed.
        harness.Consent!.Status = status;

        harness.Start();
        WaitForHandOver(AdUnit.Banner);

        var query = Assert.Single(harness.Queries());
        Assert.Equal(("default", identifier, identifier), (query.GetProperty("queueName").GetString(), query.GetProperty("idfa").GetString(), query.GetProperty("gaid").GetString()));
        // The device is asked for its identifier only when consent was granted; otherwise it is
        // not even fetched.
        Assert.Equal(fetches, harness.IdFetches);
        Assert.Equal(status == ConsentStatus.Unavailable, Logged(LogType.Warning, "Advertising identifier consent is unavailable."));
        // The answer is converted over frames: the banner is handed over before the embedded square is done.
        harness.WaitUntil("the handed-over answer to be processed to the end", () => harness.Source.IsInitialized);
    }

    [Fact]
    public void An_unknown_consent_waits_while_named_queues_go_out_with_the_zero_identifier()
    {
        harness.Start();
        // Named queues do not wait for consent. They go out at once with the zero identifier,
        // while the default queue is held back.
        harness.Source.PrepareQueueByName("level_end", false);
        WaitForQueries(1, "level_end");

        Assert.False(QueryStarted("default"));
        Assert.True(Logged(LogType.Log, "Processing consent status change, new status is Unknown."));
        Assert.Equal(Zero, harness.Queries("level_end")[0].GetProperty("idfa").GetString());

        harness.Consent!.Change(ConsentStatus.Denied);
        // Repeats the status already in force and must not cause a query. Three changes therefore
        // give two default queries, one for Denied and one for Granted.
        harness.Consent.Change(ConsentStatus.Denied);
        harness.Consent.Change(ConsentStatus.Granted);
        WaitForQueries(2, "default");

        // Both requests are in flight at once, so the server may see them in either order.
        Assert.Equal(
            new[] { Zero, SourceHarness.DeviceId }.Order(StringComparer.Ordinal),
            harness.Queries("default").Select(q => q.GetProperty("idfa").GetString()).Order(StringComparer.Ordinal));
        Assert.True(Logged(LogType.Log, "consent status not actually changed"));
    }

    [Fact]
    public void Without_consent_services_the_zero_identifier_is_sent_at_once()
    {
        // Has to come before Start, which looks for the consent services.
        harness.Consent = null;

        harness.Start();
        WaitForQueries(1, "default");

        Assert.True(Logged(LogType.Warning, "Consent Service implementation is not available in project."));
        Assert.Equal(Zero, harness.Queries()[0].GetProperty("idfa").GetString());
        Assert.Equal(0, harness.IdFetches);
    }

    /// <summary>
    /// The installer decides the store: an empty one counts as plain Android, while the Amazon one
    /// changes osType and adds "amazon" between the two other click targets.
    /// </summary>
    [Theory]
    [InlineData("", "android", new[] { "android", "web" })]
    [InlineData("com.amazon.venezia", "amazon", new[] { "android", "amazon", "web" })]
    public void The_query_describes_the_app_the_device_and_the_units_asked_for(string installer, string osType, string[] clickTargets)
    {
        Engine.App.Application.InstallerName = installer;
        // With these two off, three units remain, and the query must name them in the server's
        // order.
        harness.Node.queryForEmbeddedSquare = false;
        harness.Node.queryForInteractiveIcons = false;
        harness.Consent!.Status = ConsentStatus.Denied;

        harness.Start();
        WaitForQueries(1);

        var query = harness.Queries()[0];
        Assert.Equal(SourceHarness.AppId, query.GetProperty("productId").GetString());
        Assert.Equal(osType, query.GetProperty("osType").GetString());
        Assert.Equal(clickTargets, query.GetProperty("supportedClickTargets").EnumerateArray().Select(e => e.GetString()));
        Assert.Equal(["banner", "rewarded", "interstitial"], query.GetProperty("adUnits").EnumerateArray().Select(e => e.GetString()));
        Assert.Equal((540, 960), (query.GetProperty("resolution").GetProperty("width").GetInt32(), query.GetProperty("resolution").GetProperty("height").GetInt32()));
        var region = SystemLocaleProvider.RegionInfo.TwoLetterISORegionName;
        Assert.Equal((region, region), (query.GetProperty("userCountry").GetString(), query.GetProperty("userRegion").GetString()));
        // The key is sent with a null value rather than left out; reading a missing property would
        // throw.
        Assert.Equal(System.Text.Json.JsonValueKind.Null, query.GetProperty("idfv").ValueKind);
        Assert.Equal(0, query.GetProperty("deviceMemory").GetInt32());
    }

    [Fact]
    public void Only_the_units_asked_for_are_handed_over_and_an_empty_queue_is_a_no_fill()
    {
        // The mapped answer does contain an embedded queue. As the unit is not asked for, that
        // queue must be passed over without a list and without a no-fill warning.
        harness.Node.queryForEmbeddedSquare = false;
        harness.Node.queryForInteractiveIcons = false;
        harness.Consent!.Status = ConsentStatus.Denied;

        harness.Start();
        WaitForHandOver(AdUnit.Banner);
        // The banner list arrives before the other units are looked at. Checking earlier could
        // miss the interstitial warning and would prove nothing about the embedded square.
        harness.WaitUntil("the answer to be processed", () => harness.Source.IsInitialized);

        var entry = Assert.Single(harness.Controllers[AdUnit.Banner].Handed[0]);
        Assert.Equal(("w-1", "default"), (entry.campaignId, entry.targetPlacement));
        Assert.Empty(harness.Controllers[AdUnit.EmbeddedSquare].Handed);
        Assert.True(Logged(LogType.Warning, "No Fill. Response for Interstitial was successful, but the queue is empty."));
        Assert.False(Logged(LogType.Warning, "Response for EmbeddedSquare"));
    }

    [Fact]
    public void An_answer_for_another_app_is_processed_after_a_warning_and_dropped_items_still_hand_over_a_list()
    {
        harness.MapAnswer(SourceHarness.Answer(productId: "com.example.other", units: "interstitial"));
        harness.Consent!.Status = ConsentStatus.Denied;

        harness.Start();
        WaitForHandOver(AdUnit.Interstitial);

        Assert.True(Logged(LogType.Warning, "Queue response has a different app id than queried!. Queried: `com.islandresort.game` Got: `com.example.other`"));
        // The list is handed over even though its only item was dropped, so the controller learns
        // that the answer came and held nothing usable.
        Assert.Empty(harness.Controllers[AdUnit.Interstitial].Handed[0]);
        Assert.True(Logged(LogType.Log, "Interstitial processing queue of items 1 found 0 waterfall items."));
    }

    [Fact]
    public void The_offline_answer_is_kept_on_disk_and_answers_the_next_run_while_the_server_is_down()
    {
        var answer = SourceHarness.Answer(waterfallId: "w-offline", units: "banner");
        harness.MapAnswer(answer);
        // Unknown consent holds the default queue back, so the offline queue is the only one to
        // hand over lists.
        harness.Consent!.Status = ConsentStatus.Unknown;
        harness.Start();
        harness.Source.PrepareQueueByName("offline", true);
        WaitForHandOver(AdUnit.Banner);
        Assert.Equal(answer, FileUtility.ReadTextFile(OfflineFile, TargetDirectory.PersistentDataPath));
        // No temporary file may stay behind next to the finished one.
        Assert.False(FileUtility.FileExists(OfflineFile + ".tmp", TargetDirectory.PersistentDataPath));

        harness.Source.Deinitialize();
        // The old source is stopped first and the server closed before the new source starts, so
        // the second answer can only come from what the first run kept.
        harness.Server.Dispose();
        harness.NewSource();
        harness.Start();
        harness.Source.PrepareQueueByName("offline", true);
        WaitForHandOver(AdUnit.Banner, 2);

        Assert.True(NetworkHandler.Offline);
        Assert.Equal("w-offline", harness.Controllers[AdUnit.Banner].Handed[1][0].campaignId);
        Assert.Equal(answer, CrossPromoWaterfallSource.CachedWaterfallsResponsesDict["offline"]);
    }

    /// <summary>
    /// 204 is a success status but carries no body, so it has to lead to the file just like the
    /// error codes.
    /// </summary>
    [Theory]
    [InlineData(503)]
    [InlineData(500)]
    [InlineData(404)]
    [InlineData(204)]
    public void A_server_that_fails_the_offline_queue_is_answered_from_the_file(int status)
    {
        FileUtility.WriteTextFile(OfflineFile, SourceHarness.Answer(waterfallId: "w-file", units: "banner"), TargetDirectory.PersistentDataPath);
        harness.Server.Map(SourceHarness.Route, LoopbackResponse.Status(status));
        harness.Consent!.Status = ConsentStatus.Unknown;
        harness.Start();

        harness.Source.PrepareQueueByName("offline", true);
        WaitForHandOver(AdUnit.Banner);

        Assert.Equal("w-file", harness.Controllers[AdUnit.Banner].Handed[0][0].campaignId);
        // A server that answers with a failure still counts as reachable, unlike the closed server
        // in the test before, which sets Offline.
        Assert.False(NetworkHandler.Offline);
    }

    /// <summary>
    /// Builds an answer with one banner queue. Each item has a picture and a store target, so none
    /// is dropped in conversion, and its number is in the bundle id, so the last one can be
    /// recognised.
    /// </summary>
    private static CrossPromoWaterfallResponse LargeAnswer(int items)
    {
        var answer = new CrossPromoWaterfallResponse { productId = SourceHarness.AppId, waterfallId = "w-large" };
        var queue = new CrossPromoQueue { adUnit = "banner", selectorData = new SelectorData { defaultPattern = "cm" } };
        for (var i = 0; i < items; i++)
        {
            queue.queue.Add(new QueueItem
            {
                productName = "Game " + i,
                assets = [new QueueAsset { url = $"http://127.0.0.1:9/{i}.png", adUnitFormat = "hdBannerFormat" }],
                clickTargets = new CrossPromoClickTarget { googlePlay = new CrossPromoAndroidTarget { bundleId = "com.example.game" + i, url = "http://127.0.0.1:9/store" } },
            });
        }

        answer.queues.Add(queue);
        return answer;
    }

    [Fact]
    public void A_large_answer_is_converted_over_several_frames_and_handed_over_whole()
    {
        harness.Start();
        var frames = 0;

        // Called directly, without server or query, so the frames counted below belong to the
        // conversion alone.
        var handOver = harness.Source.ProcessAnswerAsync("default", LargeAnswer(2000));
        Assert.False(handOver.IsCompleted);
        // The counter goes up each time the condition is polled, so a conversion finished by the
        // first poll would leave it at 1 and fail the check.
        harness.WaitUntil("the answer to be handed over", () => { frames++; return handOver.IsCompleted; });

        Assert.True(frames > 1);
        var entries = Assert.Single(harness.Controllers[AdUnit.Banner].Handed);
        Assert.Equal(2000, entries.Count);
        Assert.Equal("com.example.game1999", entries[^1].bundleId);
        Assert.True(harness.Source.IsInitialized);
    }

    [Fact]
    public void A_source_stopped_while_a_large_answer_is_converted_hands_nothing_over()
    {
        harness.Start();

        var handOver = harness.Source.ProcessAnswerAsync("default", LargeAnswer(2000));
        // No frame has run since the conversion began, so it is still under way when the source
        // stops. It must notice this before handing over, not only at its start.
        harness.Source.Deinitialize();
        harness.WaitUntil("the conversion to end", () => handOver.IsCompleted);

        Assert.Empty(harness.Controllers[AdUnit.Banner].Handed);
        Assert.True(Logged(LogType.Warning, "Service has been de-initialized before the response has arrived from the server, therefore it cannot be processed."));
    }

    [Fact]
    public void A_garbage_answer_enters_the_log_only_as_a_short_escaped_excerpt_with_its_length()
    {
        // 5026 characters: control codes, a line break followed by text that looks like a log line
        // of the SDK, a long run of x, and a closing null character.
        var garbage = "\u0001\u0002\u001b[2J\n[CP] Initialized.\n" + new string('x', 5000) + "\u0000";
        harness.MapAnswer(garbage);
        harness.Start();

        harness.Source.PrepareQueueByName("offline", true);
        harness.WaitUntil("the garbage answer to be refused", () => Logged(LogType.Error, "Exception occured while querying for ads."));

        Assert.DoesNotContain(harness.Host.Logs.Messages, line => line.Contains('\u001b', StringComparison.Ordinal) || line.Contains(new string('x', 200), StringComparison.Ordinal));
        // Splits each message into lines, because a raw line break from the answer would make its
        // text look like a separate log entry.
        Assert.DoesNotContain(harness.Host.Logs.Messages, line => line.Split('\n').Any(part => part.StartsWith("[CP] Initialized.", StringComparison.Ordinal)));
        Assert.True(Logged(LogType.Log, $"JSON RESPONSE \"\\u0001\\u0002\\u001b[2J\\n[CP] Initialized.\\n"));
        Assert.True(Logged(LogType.Log, $"… ({garbage.Length} characters)"));
        Assert.True(Logged(LogType.Error, $"… ({garbage.Length} characters)."));
    }

    [Theory]
    [InlineData("{\"queues\": [")]
    [InlineData("not json at all")]
    public void A_damaged_answer_hands_nothing_over_and_leaves_the_last_good_file(string damaged)
    {
        // A good file from earlier is in place. It must survive, which means an answer has to be
        // parsed before it may replace the file.
        FileUtility.WriteTextFile(OfflineFile, "{\"waterfallId\": \"old\"}", TargetDirectory.PersistentDataPath);
        harness.MapAnswer(damaged);
        harness.Start();

        harness.Source.PrepareQueueByName("offline", true);
        harness.WaitUntil("the damaged answer to be refused", () => Logged(LogType.Error, "Exception occured while querying for ads."));

        Assert.Equal("{\"waterfallId\": \"old\"}", FileUtility.ReadTextFile(OfflineFile, TargetDirectory.PersistentDataPath));
        Assert.All(harness.Controllers.Values, controller => Assert.Empty(controller.Handed));
    }

    /// <summary>
    /// Letters, digits, underscores and hyphens pass and are put into the pattern. A name with a
    /// path separator, or an empty one, gives null, which callers take as "do not cache".
    /// </summary>
    [Theory]
    [InlineData("../offline", null)]
    [InlineData("a/b", null)]
    [InlineData("", null)]
    [InlineData("level_end-2", "cross-promo-level_end-2-cached-response.json")]
    public void Only_plain_queue_names_name_a_cache_file(string queueName, string? file)
    {
        Assert.Equal(file, CrossPromoWaterfallSource.GetCacheFileName(queueName));
    }

    [Fact]
    public void A_queue_whose_name_cannot_name_a_file_is_asked_for_but_not_cached()
    {
        harness.Start();

        harness.Source.PrepareQueueByName("../escape", true);
        WaitForHandOver(AdUnit.Banner);

        Assert.True(Logged(LogType.Warning, "Queue name ../escape cannot name a file; its answer is not cached."));
        // Looks through the data directory and everything below it; the check after it covers the
        // parent directory, where a name with ".." might lead.
        Assert.Empty(Directory.GetFiles(Vantrel.Application.PersistentDataPath, "*.json", SearchOption.AllDirectories));
        Assert.False(File.Exists(Path.Combine(Path.GetDirectoryName(Vantrel.Application.PersistentDataPath)!, "escape-cached-response.json")));
    }

    [Fact]
    public void Selector_data_comes_once_the_answer_is_in_and_resumes_on_the_callers_context()
    {
        harness.Start();
        var resumedOnMain = false;
        // A local async function, so that the code after its await runs wherever the source
        // resumes the caller, and the flag records which thread that was.
        async Task<SelectorData?> Ask()
        {
            // The hour rules out the time-out as the reason for the wait to end.
            var data = await harness.Source.GetPatternSelectorDataAsync(AdUnit.Banner, "level_end", CancellationToken.None, TimeSpan.FromHours(1));
            resumedOnMain = MainThread.IsMainThread;
            return data;
        }

        var pending = Ask();
        // Half a second without a result shows that the call really waits while no answer for the
        // queue exists.
        host.StepSecondsWithout("the selector data before its queue was asked for", () => pending.IsCompleted, 0.5f);

        harness.Source.PrepareQueueByName("level_end", false);
        harness.WaitUntil("the selector data", () => pending.IsCompleted);

        var selector = SourceHarness.Ended(pending)!;
        Assert.Equal(("cm", 1500), (selector.defaultPattern, selector.timeoutMs));
        Assert.True(resumedOnMain);
    }

    [Fact]
    public void Selector_data_is_none_at_once_for_a_unit_the_answer_lacks_and_after_the_time_out_for_a_queue_never_answered()
    {
        harness.Start();
        harness.Source.PrepareQueueByName("level_end", false);
        harness.WaitUntil("the answer", () => harness.Source.IsInitialized);

        var absent = harness.Source.GetPatternSelectorDataAsync(AdUnit.Rewarded, "level_end", CancellationToken.None);
        // No frame is stepped before this check: the answer is in and has no rewarded queue, so
        // waiting could bring nothing.
        Assert.True(absent.IsCompleted);
        Assert.Null(SourceHarness.Ended(absent));

        var start = Time.RealtimeSinceStartup;
        var never = harness.Source.GetPatternSelectorDataAsync(AdUnit.Banner, "never", CancellationToken.None);
        harness.WaitUntil("the wait to end", () => never.IsCompleted);
        Assert.Null(SourceHarness.Ended(never));
        // Without a given time-out the wait lasts 30 seconds of engine time. The small margin on
        // either side allows for the length of a frame.
        Assert.InRange(Time.RealtimeSinceStartup - start, 29.9f, 30.2f);
        Assert.True(Logged(LogType.Log, "Timeout waiting for selector data for queue never"));
    }

    [Fact]
    public void A_cancelled_selector_data_wait_ends_with_none()
    {
        harness.Start();
        using var cancel = new CancellationTokenSource();
        var waiting = harness.Source.GetPatternSelectorDataAsync(AdUnit.Banner, "never", cancel.Token, TimeSpan.FromSeconds(5));
        // Lets the wait get under way, so the cancellation meets a waiting call and not one that
        // has yet to begin.
        host.Step(10);

        cancel.Cancel();
        harness.WaitUntil("the wait to end on its cancellation", () => waiting.IsCompleted);

        Assert.Null(SourceHarness.Ended(waiting));
        // Time-out and cancellation both end in null, so only the log line tells which of them
        // ended the wait.
        Assert.True(Logged(LogType.Log, "Cancellation requested, stopping waiting for selector data."));
    }

    [Fact]
    public void A_deinitialised_source_stops_listening_to_consent_and_gives_up_its_requests()
    {
        // The answer waits until the source is deinitialised, so the request is still under way then, however
        // late the test thread runs.
        var gate = new LoopbackGate();
        harness.Server.Map(SourceHarness.Route, LoopbackResponse.Status(503).StallBeforeHeaders(gate));
        harness.Start();
        harness.Source.PrepareQueueByName("level_end", false);
        WaitForQueries(1, "level_end");
        Assert.Equal(1, harness.Consent!.Subscribers);

        harness.Source.Deinitialize();
        harness.WaitUntil("the request to be cancelled", () => Logged(LogType.Log, "The request has been cancelled."));
        // Released only after the cancellation was logged, so the server's reply can no longer
        // have an effect on the request.
        gate.Release();
        // Granted would normally start the default queue. With no subscriber left, nothing may
        // happen, and the frames that follow give a wrong query time to show up.
        harness.Consent.Change(ConsentStatus.Granted);
        host.Step(5);

        Assert.Equal(0, harness.Consent.Subscribers);
        Assert.False(QueryStarted("default"));
        Assert.Single(harness.Queries());
    }

    [Fact]
    public void An_answer_that_arrives_after_deinitialisation_is_kept_but_not_handed_over()
    {
        var gate = new LoopbackGate();
        harness.Server.Map(SourceHarness.Route, LoopbackResponse.Text(SourceHarness.Answer()).StallBeforeHeaders(gate));
        harness.Start();
        harness.Source.PrepareQueueByName("level_end", false);
        WaitForQueries(1, "level_end");

        // Clears the node without calling Deinitialize, which would cancel the request. The answer
        // therefore still arrives, and the source takes the missing node as its sign that it was
        // stopped.
        harness.Source.ConfigNode = null;
        gate.Release();
        harness.WaitUntil("the late answer to be seen", () => Logged(LogType.Warning, "Service has been de-initialized before the response has arrived from the server"));

        Assert.All(harness.Controllers.Values, controller => Assert.Empty(controller.Handed));
        // The answer is stored before the check that stops the hand-over, so it stays available
        // under its queue name.
        Assert.NotNull(CrossPromoWaterfallSource.CachedWaterfallsResponsesDict["level_end"]);
    }
}
