/*
 * Drives MoreGamesController through a show and through the events its page sends back.
 * MoreGamesHost supplies the game records, a scripted asset cache and usually a simulated device,
 * so a test decides when a download succeeds, fails or stays unanswered. A show goes from Show
 * through the download to the web view, whose events return through the static HandleAdEvent and
 * become ad events, impressions and clicks. Waiting steps frames, because results are delivered by
 * callbacks queued for the main thread.
 */
using Engine.Logging;
using Vantrel.CrossPromo.Tests.Support;

namespace Vantrel.CrossPromo.Tests.MoreGames;

public sealed class MoreGamesControllerTests : IDisposable
{
    private const string A = "com.example.skyharbor";
    private const string B = "com.example.lanternlane";
    private const string Installed = MoreGamesHost.InstalledGame;

    /// <summary>
    /// Not readonly, because one test swaps in a host without a device; Dispose then takes down
    /// whichever host is held last.
    /// </summary>
    private MoreGamesHost host = new();

    public void Dispose() => host.Dispose();

    private bool Logged(LogType type, string fragment) => host.Engine.Logs.Contains(type, fragment);

    /// <summary>
    /// Nothing answers a download until a test calls this, so the answer can be placed before or
    /// after the timeout.
    /// </summary>
    private void FinishDownload() => host.Assets.Succeed(MoreGamesHost.PageUrl);

    /// <summary>
    /// Enters at the static handler the page's events arrive through, so the event tests need
    /// neither a web view nor a finished download.
    /// </summary>
    private static void Event(string eventId, string data) => MoreGamesController.HandleAdEvent("ad-1", eventId, data);

    /// <summary>
    /// The whitelist keeps the order of the supplied games: for A, Installed, B with B added to the
    /// filter it is "Installed, B", and A is left out. With no installed game it is an empty
    /// string, not a missing entry.
    /// </summary>
    [Theory]
    [InlineData(new[] { A, B }, new string[0], "")]
    [InlineData(new[] { A, Installed, B }, new[] { B }, Installed + ", " + B)]
    public void A_show_downloads_the_page_and_opens_it_naming_the_installed_games_then_reports_it_shown(string[] games, string[] alsoInstalled, string whitelist)
    {
        foreach (var id in alsoInstalled)
            host.Service.AdFilter!.AddToFilter(new AdFilterArgs(id, id, null, null, null));
        host.Supply(games);
        host.WritePage(games);
        var (ad, events) = host.NewAd();

        ad.Show();
        // The unit counts as displaying from the call to Show on, before the download has
        // answered; this is what blocks a second show.
        Assert.True(host.Controller.IsDisplaying);
        FinishDownload();
        host.WaitUntil("the page to report", () => events.Count > 0);

        Assert.Equal(["Shown"], events);
        Assert.True(host.Controller.IsCurrentlyDisplayingFullscreenAd);
        Assert.True(ad.IsDownloaded);
        Assert.True(Logged(LogType.Log, "[MoreGamesController]  Transfer content {\"$whitelist_0$\":\"" + whitelist + "\"}."));
        var page = host.Device!.WebViews.OpenPanel(Platform.Android.CrossPromotion.HouseAdKind.MoreGames)!.Content;
        Assert.Equal(games, page.Apps.Select(app => app.Id));
        // RemoveEmptyEntries makes the empty whitelist an empty list; a plain split would give one
        // empty name and fail the first case.
        Assert.Equal(whitelist.Split(", ", StringSplitOptions.RemoveEmptyEntries), page.Installed);
    }

    [Fact]
    public void A_download_answering_after_five_seconds_times_the_show_out_frees_the_unit_and_is_not_used()
    {
        host.Supply(A);
        host.WritePage(A);
        var (ad, events) = host.NewAd();

        ad.Show();
        // Stops just short of the five-second limit: at 4.9 s no event may have been raised, and
        // the wait that follows carries the clock past 5 s.
        host.Engine.StepSeconds(4.9f);
        Assert.Empty(events);
        host.WaitUntil("the show to time out", () => events.Count > 0);
        // The late answer comes only after the failure was reported, and five more frames give it
        // time to be picked up; it must neither open the page nor mark the unit as downloaded.
        FinishDownload();
        host.Engine.Step(5);

        Assert.Equal(["ShowFailed"], events);
        Assert.True(Logged(LogType.Warning, "[MoreGamesController]  Download timed out after 5s"));
        Assert.False(host.Controller.IsDisplaying);
        Assert.False(host.Controller.IsDownloaded);
        Assert.False(Logged(LogType.Log, "Opening MoreGames"));

        // Freed: the next show downloads again.
        ad.Show();
        // One download from the show that timed out and one from this show; a unit still held
        // would have left the count at 1.
        Assert.Equal(2, host.Assets.Started.Count);
    }

    [Fact]
    public void A_failed_download_fails_the_show_and_frees_the_unit()
    {
        host.Supply(A);
        var (ad, events) = host.NewAd();

        ad.Show();
        // No page is written, since the scripted failure ends the show before a file is looked at.
        host.Assets.Fail(MoreGamesHost.PageUrl);
        host.WaitUntil("the show to fail", () => events.Count > 0);

        Assert.Equal(["ShowFailed"], events);
        Assert.True(Logged(LogType.Error, "[MoreGamesController]  Download error: Download failed: not found (HTTP 404)"));
        Assert.False(host.Controller.IsDisplaying);
    }

    [Fact]
    public void A_page_outside_the_asset_cache_never_reaches_the_web_view()
    {
        var outside = Path.Combine(host.Engine.DataDirectory, "more-games.html");
        File.WriteAllText(outside, "<html></html>");
        // The path begins in Temp, where the cached page normally lies, but its ".." step leads
        // out again. Comparing the unresolved prefix would accept it, so the controller has to
        // judge the resolved location.
        host.Assets.Destination = _ => Path.Combine(Vantrel.Application.PersistentDataPath, "Temp", "..", "more-games.html");
        host.Supply(A);
        var (ad, events) = host.NewAd();

        ad.Show();
        FinishDownload();
        host.WaitUntil("the show to fail", () => events.Count > 0);

        Assert.Equal(["ShowFailed"], events);
        Assert.True(Logged(LogType.Error, "is not a file of the asset cache"));
        Assert.False(Logged(LogType.Log, "Opening MoreGames"));
        Assert.False(host.Controller.IsDisplaying);
    }

    [Fact]
    public void A_failing_web_view_call_frees_the_unit_and_reports_the_failure_on_the_main_thread()
    {
        // The default host comes with a device. This one has none, so the download succeeds and
        // the failure arises only in the call to the web view.
        host.Dispose();
        host = new MoreGamesHost(withDevice: false);
        host.Supply(A);
        host.WritePage(A);
        var (ad, events) = host.NewAd();

        ad.Show();
        FinishDownload();
        host.WaitUntil("the show to fail", () => events.Count > 0);

        // The host's event recorder appends " off the main thread" to a name raised on another
        // thread, so this exact match also proves the thread.
        Assert.Equal(["ShowFailed"], events);
        Assert.True(Logged(LogType.Warning, "MoreGames Exception during show:"));
        Assert.False(host.Controller.IsDisplaying);
        ad.Show();
        Assert.Equal(2, host.Assets.Started.Count);
    }

    [Fact]
    public void A_show_while_the_page_is_shown_or_of_a_destroyed_ad_only_warns()
    {
        host.Supply(A);
        var (ad, events) = host.NewAd();

        // No download answer is scripted, so the first show stays pending and the second call
        // meets a unit that is already displaying.
        ad.Show();
        ad.Show();
        Assert.True(Logged(LogType.Warning, "[MoreGamesController]  The More Games ad is already being displayed. Calling ShowMoreGames method while it is displayed won't do anything."));
        ad.Destroy();
        ad.Show();
        host.Engine.Step(3);

        Assert.True(Logged(LogType.Warning, "More Games ad is already destroyed, cannot reuse"));
        // Three calls to Show led to one download, and neither the repeated show nor the destroyed
        // ad raised ShowFailed.
        Assert.Single(host.Assets.Started);
        Assert.Empty(events);
    }

    [Theory]
    [InlineData("http://cdn.publisher.example/mg.html?back=http://x.example/", "https://cdn.publisher.example/mg.html?back=http://x.example/")]
    [InlineData("HTTP://cdn.publisher.example/mg.html", "https://cdn.publisher.example/mg.html")]
    [InlineData("https://cdn.publisher.example/a/http://b", "https://cdn.publisher.example/a/http://b")]
    [InlineData("http://127.0.0.1:5080/more-games/index.html", "http://127.0.0.1:5080/more-games/index.html")]
    [InlineData("http://localhost:5080/mg.html", "http://localhost:5080/mg.html")]
    [InlineData("http://[::1]:5080/mg.html", "http://[::1]:5080/mg.html")]
    public void Only_a_leading_plain_http_scheme_becomes_https_and_not_for_this_machine(string url, string fetched)
    {
        // An empty set of games is enough for the unit to hand out an ad, unlike a null one.
        host.Controller.SetMoreGamesData(url, []);
        host.NewAd().Ad.Show();

        // Checks the address actually requested as well as the helper's result, so a show that
        // skipped the conversion would fail here.
        Assert.Equal(fetched, Assert.Single(host.Assets.Started));
        Assert.Equal(fetched, MoreGamesController.SecurePageUrl(url));
    }

    [Fact]
    public void The_page_events_raise_the_ad_events_and_hidden_ends_the_ad()
    {
        host.Supply(A);
        var (ad, events) = host.NewAd();
        // The placement name does not select an ad: "other" gets the one already handed out for
        // "default".
        Assert.Same(ad, host.Controller.GetAdForPlacement("other"));

        // The value is read without regard to case or surrounding spaces, so " TRUE " raises
        // Shown. "yes" cannot be parsed and is only logged, and "Shown" is unknown because event
        // ids are case-sensitive.
        Event("shown", " TRUE ");
        Event("shown", "yes");
        Event("Shown", "true");
        Event("hidden", "");

        Assert.Equal(["Shown", "Hidden"], events);
        Assert.True(Logged(LogType.Error, "[MoreGamesController]  Shown error parsing parameter yes."));
        Assert.True(Logged(LogType.Error, "Unrecognized event Shown for ad ad-1 with data true."));
        Assert.True(ad.IsDestroyed);
        Assert.Null(host.Controller.CurrentAd);
        Assert.False(host.Controller.IsCurrentlyDisplayingFullscreenAd);
        // After hidden the controller holds no current ad, so the next request creates a new one.
        Assert.NotSame(ad, host.Controller.GetAdForPlacement("default"));
    }

    [Fact]
    public void A_page_that_reports_it_could_not_show_fails_the_ad_and_frees_the_unit()
    {
        host.Supply(A);
        var (ad, events) = host.NewAd();
        ad.Show();

        // "false" parses, unlike "yes" in the test above, so it counts as a report of failure and
        // ends the show.
        Event("shown", "false");

        Assert.Equal(["ShowFailed"], events);
        Assert.False(host.Controller.IsDisplaying);
        Assert.False(host.Controller.IsCurrentlyDisplayingFullscreenAd);
    }

    [Fact]
    public void Each_game_is_impressed_once_per_record_and_unknown_ids_are_logged()
    {
        var games = host.Supply(A, B);

        // The unknown id stands between A and B to show that it is logged without stopping the
        // rest of the list. The second event repeats A, whose record is already flagged, so the
        // total stays at two.
        Event("impression", $$"""{"type":"impression","platformIds":["{{A}}","com.example.unknown","{{B}}"]}""");
        Event("impression", $$"""{"type":"impression","platformIds":["{{A}}"]}""");
        Event("impression", "not json");

        Assert.Equal([A, B], host.Impressions.Select(i => i.Info.BundleId));
        Assert.All(host.Impressions, i => Assert.False(i.ProcessUrls));
        Assert.Equal(["http://127.0.0.1:9/i/" + A], host.Impressions[0].Urls);
        Assert.True(games[A].AlreadyImpressed);
        Assert.True(Logged(LogType.Error, "Could not find analytics data for com.example.unknown."));
        Assert.True(Logged(LogType.Error, "Encountered error deserializing callback data not json."));

        // Records handed over anew carry their own flags.
        host.Supply(A);
        // The count goes from 2 to 3 although A was impressed before, because the flag belongs to
        // the record and not to the id. The payload is accepted without its type field.
        Event("impression", $$"""{"platformIds":["{{A}}"]}""");
        Assert.Equal(3, host.Impressions.Count);
    }

    [Fact]
    public void A_tap_raises_clicked_at_once_and_the_click_marks_the_record_when_it_is_handled()
    {
        var games = host.Supply(A, Installed);
        var (_, events) = host.NewAd();
        var clicks = new List<string>();
        // Left unfinished so the test can look at the state between the tap and the end of its
        // handling.
        var handled = new TaskCompletionSource<bool>();
        host.Controller.SetClickTarget(ScriptedTarget.Create<IClickTarget>(1, "click", clicks, args =>
        {
            Assert.Equal(AdUnit.MoreGames, args[0]);
            return handled.Task;
        }));

        Event("click", $$"""{"type":"click","platformId":"{{Installed}}"}""");
        Assert.Equal(["Clicked"], events);
        Assert.Equal(["click"], clicks);
        // While the target's task is pending the record already reads as installed but not yet as
        // clicked; only the completed task sets AlreadyClicked.
        Assert.True(games[Installed].IsInstalled);
        Assert.False(games[Installed].AlreadyClicked);
        handled.SetResult(true);
        // The continuation needs frames to run before the flag can be checked.
        host.Engine.Step(2);
        Assert.True(games[Installed].AlreadyClicked);

        Event("click", """{"type":"click","platformId":"com.example.unknown"}""");
        Event("click", "{broken");
        Assert.True(Logged(LogType.Error, "Could not find click target for com.example.unknown."));
        Assert.True(Logged(LogType.Error, "error deserializing callback data {broken."));
        Assert.False(games[A].AlreadyClicked);
    }

    [Fact]
    public void Without_data_the_unit_hands_out_nothing_and_bad_data_changes_nothing()
    {
        Assert.False(host.Controller.IsAvailable);
        Assert.Null(host.Controller.GetAdForPlacement("default"));

        // Both calls are refused with a log line and leave the unit as empty as before; the valid
        // data at the end shows that they do not block a later supply.
        host.Controller.SetMoreGamesData("", []);
        host.Controller.SetMoreGamesData(MoreGamesHost.PageUrl, null!);

        Assert.False(host.Controller.IsAdAvailableForPlacement("any"));
        Assert.True(Logged(LogType.Error, "[MoreGamesController]  Empty content url!"));
        Assert.True(Logged(LogType.Error, "[MoreGamesController]  Null click dictionary received."));
        host.Supply(A);
        Assert.True(host.Controller.IsAdAvailableForPlacement("any"));
    }

    [Fact]
    public void Events_without_a_live_controller_are_dropped_silently()
    {
        host.Supply(A);
        var (_, events) = host.NewAd();
        host.Controller.Deinitialize();
        // Counted after Deinitialize, so that lines logged by the shutdown itself are not taken
        // for the event's.
        var logged = host.Engine.Logs.Messages.Count;

        Event("shown", "true");

        Assert.Empty(events);
        Assert.Equal(logged, host.Engine.Logs.Messages.Count);
    }
}
