/*
 * Exercises the web view ads by calling their Java classes by name, as the game would:
 * interstitial, rewarded, banner and more games, and the store calls beside them. A test writes a
 * small HTML page, shows it, sets an AdEventListener that records into a CallLog, and settles the
 * host so that queued work is done before it asserts. Each recorded call holds the ad id, the
 * event name and the event data, in that order, and the tests index Args accordingly.
 */
using System.Text.Json.Nodes;
using Engine.Android;
using Platform.Android.CrossPromotion;
using Platform.Tests.Support;
using TestSupport;

namespace Platform.Tests.CrossPromotion;

public sealed class WebViewAdsTests
{
    /// <summary>
    /// The space in the file name is escaped as %20, so the interstitial test can prove that the
    /// URI is decoded into a plain path.
    /// </summary>
    private const string VideoContent = "{\"$asset_path_0$\":\"file:///data/cache/creative%20one.mp4\",\"$platform_name$\":\"googlePlay\"}";

    [Fact]
    public void The_web_views_rehearse_their_first_page_on_a_worker_without_failing()
    {
        using var host = new DeviceHost();

        // Blocked on, not awaited: the host made this thread the engine's main thread, and an await would resume
        // through its queue, which no frame pumps here (the test then never ended).
        var rehearsal = host.Device.WebViews.Rehearsed;
        // Waiting on the handle does not throw when the task failed, which leaves the next
        // assertion to show the rehearsal's own exception. A false result means only that time ran
        // out.
        Assert.True(((IAsyncResult)rehearsal).AsyncWaitHandle.WaitOne(HeadlessHost.Patience), $"the rehearsal did not end within {HeadlessHost.Patience.TotalSeconds} s");

        Assert.True(rehearsal.IsCompletedSuccessfully, rehearsal.Exception?.ToString());
    }

    [Fact]
    public void An_interstitial_reports_shown_click_and_hidden_to_the_listener_set_after_the_show()
    {
        using var host = new DeviceHost();
        var ui = new UiDriver(host.Engine);
        var calls = new CallLog();
        var page = Page(host, "<html><head><title>Island Tycoon</title></head></html>");

        // The class wrapper is disposed before the host settles, so the open ad and its listener
        // must not depend on it.
        using (var interstitial = new AndroidJavaClass(WebViewAds.InterstitialClassName))
        {
            interstitial.CallStatic("ShowInterstitial", "ad-1", page, VideoContent);
            interstitial.CallStatic("SetAdEventListener", new AdEventListener(calls));
        }
        host.Settle();
        var panel = host.Device.WebViews.OpenPanel(HouseAdKind.Interstitial)!;
        // The title comes from the page's title element and the asset path from the content JSON,
        // which shows that both sources are read.
        Assert.Equal("Island Tycoon", panel.Content.Title);
        Assert.Equal("/data/cache/creative one.mp4", panel.Content.AssetPath);
        ui.Click("InstallButton");
        ui.Click("CloseButton");
        host.Settle();

        Assert.Equal([("shown", "true"), ("click", "click"), ("hidden", "")], calls.Calls.Select(c => ((string)c.Args[1]!, (string)c.Args[2]!)));
        Assert.All(calls.Calls, c => Assert.Equal("ad-1", c.Args[0]));
        Assert.All(calls.Calls, c => Assert.NotEqual(host.MainThreadId, c.ThreadId));
        Assert.Null(host.Device.WebViews.OpenPanel(HouseAdKind.Interstitial));
    }

    /// <summary>
    /// Two seconds is too short and gives "false"; half a second beyond the default reward time
    /// gives "true".
    /// </summary>
    [Theory]
    [InlineData(2, "false")]
    [InlineData(HouseAdContent.DefaultRewardSeconds + 0.5, "true")]
    public void A_rewarded_ad_grants_the_reward_only_after_it_was_watched(double watchedSeconds, string reward)
    {
        using var host = new DeviceHost();
        var ui = new UiDriver(host.Engine);
        var calls = new CallLog();
        using var rewarded = new AndroidJavaClass(WebViewAds.RewardedClassName);

        rewarded.CallStatic("ShowRewarded", "ad-2", Page(host, "<title>Reward</title>"), VideoContent);
        rewarded.CallStatic("SetAdEventListener", new AdEventListener(calls));
        // The ad stays open while the host runs for this long, which is what counts as watching
        // it.
        host.Settle(watchedSeconds);
        ui.Click("CloseButton");
        host.Settle();

        // The reward is carried as the data of the closing "hidden" event, hence the look at the
        // last call only.
        Assert.Equal(("hidden", reward), ((string)calls.Calls[^1].Args[1]!, (string)calls.Calls[^1].Args[2]!));
    }

    [Fact]
    public void A_banner_reports_override_hidden_and_unloaded_and_a_missing_page_fails_the_show()
    {
        using var host = new DeviceHost();
        var calls = new CallLog();
        using var banner = new AndroidJavaClass(WebViewAds.BannerClassName);

        banner.CallStatic("Initialize");
        banner.CallStatic("SetAdEventListener", new AdEventListener(calls));
        banner.CallStatic("ShowBanner", "b-1", Page(host, "<title>One</title>"), VideoContent);
        host.Settle();
        // This file was never written, so the show must fail, yet it still replaces the banner
        // that is up.
        banner.CallStatic("ShowBanner", "b-2", Path.Combine(host.Engine.DataDirectory, "missing.html"), VideoContent);
        host.Settle();
        banner.CallStatic("HideBanner");
        banner.CallStatic("UnloadBanner");
        host.Settle();

        // Showing b-2 first ends b-1 with "override" and "unloaded", and only then reports its own
        // failure as "shown" with "false". The later hide and unload calls are still answered for
        // b-2 although it never appeared.
        Assert.Equal([("b-1", "shown", "true"), ("b-1", "override", ""), ("b-1", "unloaded", ""), ("b-2", "shown", "false"), ("b-2", "hidden", ""), ("b-2", "unloaded", "")],
            calls.Calls.Select(c => ((string)c.Args[0]!, (string)c.Args[1]!, (string)c.Args[2]!)));
        Assert.True(host.Device.WebViews.IsBannerInitialized);
        Assert.Null(host.Device.WebViews.OpenPanel(HouseAdKind.Banner));
    }

    [Fact]
    public void More_games_lists_the_page_apps_reports_their_impression_and_a_click_by_package()
    {
        using var host = new DeviceHost();
        var ui = new UiDriver(host.Engine);
        var calls = new CallLog();
        // This page has no data block, so the ids must be found in its script, in single and in
        // double quotes.
        var page = Page(host, "<title>More games</title><script>var games = ['com.kestrom.puzzle', \"com.kestrom.racer\"];</script>");
        using var moreGames = new AndroidJavaClass(WebViewAds.MoreGamesClassName);

        // Here the installed games are a JSON array inside the string, a second form beside the
        // comma-separated list.
        moreGames.CallStatic("ShowMoreGames", "mg-1", page, "{\"$whitelist_0$\":\"[\\\"com.kestrom.puzzle\\\"]\"}");
        moreGames.CallStatic("SetAdEventListener", new AdEventListener(calls));
        host.Settle();
        // The button keeps its "Get_" name for an installed game; only its text turns to "Play".
        Assert.Equal("Play", ui.ReadText("Get_com.kestrom.puzzle"));
        ui.Click("Get_com.kestrom.racer");
        host.Settle();

        Assert.Equal(["shown", "impression", "click"], calls.Calls.Select(c => (string)c.Args[1]!));
        Assert.Equal(["com.kestrom.puzzle", "com.kestrom.racer"],
            JsonNode.Parse((string)calls.Calls[1].Args[2]!)!["platformIds"]!.AsArray().Select(a => (string)a!));
        Assert.Equal("com.kestrom.racer", (string)JsonNode.Parse((string)calls.Calls[2].Args[2]!)!["platformId"]!);
    }

    [Fact]
    public void Store_calls_and_opened_links_show_a_notice_and_are_recorded_without_launching()
    {
        // Only the puzzle counts as installed, which decides which of the two OpenAppDirectly
        // calls below succeeds.
        using var host = new DeviceHost(p => p.InstalledApps = ["com.kestrom.puzzle"]);
        using var store = new AndroidJavaClass("com.kestrom.crosspromotion.Store");

        store.CallStatic("Open", "com.android.vending", "https://play.google.com/store/apps/details?id=com.kestrom.racer&utm_source=kestrom_crosspromo");
        store.CallStatic("OpenDeeplinkWithIntent", "com.android.vending", "https://play.google.com/store/apps/details?id=com.kestrom.racer", false, "com.islandresort.game");
        store.CallStatic("OpenAppDirectly", "com.kestrom.puzzle");
        var notInstalled = Assert.Throws<AndroidJavaException>(() => store.CallStatic("OpenAppDirectly", "com.kestrom.racer"));
        Engine.App.Application.OpenUrl("https://example.org/privacy");
        host.Settle();

        Assert.StartsWith("android.content.ActivityNotFoundException", notInstalled.Message);
        // Five calls were made but four records are expected, because the one that threw leaves
        // none. Each record names the kind of call, in calling order.
        Assert.Equal(["store page", "link in the store", "app", "URL"], host.Device.OpenedLinks.ReadAll().Select(r => (string)r["call"]!));
        Assert.Contains("Would open app: com.kestrom.puzzle", host.Device.Notices.History);
        Assert.Contains("Would open URL: https://example.org/privacy", host.Device.Notices.History);
    }

    private static string Page(DeviceHost host, string html)
    {
        // A fresh name per page keeps two pages in one data directory from overwriting each other.
        var path = Path.Combine(host.Engine.DataDirectory, Guid.NewGuid().ToString("N") + ".html");
        File.WriteAllText(path, html);
        return path;
    }
}
