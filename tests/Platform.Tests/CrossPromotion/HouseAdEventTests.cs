/*
 * Runs house ads from the Java call that shows them to the events that reach the listener.
 * ShowFullScreen starts one of the three full-screen kinds and attaches an AdEventListener, while
 * banner tests call the banner class themselves. UiDriver then taps tiles and buttons,
 * host.Settle() lets time pass and events arrive, and AdEventListener.Events reads them back as ad
 * id, event id and data. The order of the events and the text in their data are what the tests pin
 * down.
 */
using System.Text.Json.Nodes;
using Engine.Android;
using Platform.Android.CrossPromotion;
using Platform.Tests.Support;
using TestSupport;

namespace Platform.Tests.CrossPromotion;

public sealed class HouseAdEventTests
{
    /// <summary>
    /// The two apps differ on purpose: one has an impression link with a placeholder, the other has
    /// two click links and no impression link, so mixing up their links would show.
    /// </summary>
    private const string SplitBlock = """
        { "title": "Game Night Pack", "apps": [
            { "id": "com.example.skyharbor", "label": "Sky Harbor",
              "links": { "click": ["http://127.0.0.1/c?app=sky"], "impression": ["http://127.0.0.1/i?app=sky&p=$platform_name$"] } },
            { "id": "com.example.lanternlane", "label": "Lantern Lane",
              "links": { "click": ["http://127.0.0.1/c?app=lantern", "http://127.0.0.1/c2?app=lantern"], "impression": [] } } ] }
        """;

    [Fact]
    public void A_split_page_reports_each_app_seen_with_its_impression_links_and_a_tile_tap_with_that_apps_click_links()
    {
        using var host = new DeviceHost();
        var ui = new UiDriver(host.Engine);
        var calls = new CallLog();

        ShowFullScreen(HouseAdKind.Interstitial, "split-1", TestPages.WithBlock(host.Engine.DataDirectory, SplitBlock), TestPages.Content(null), calls);
        host.Settle();
        // A split page offers a tile per app instead of one install button, so the tap below has
        // to address the tile by its app id.
        Assert.False(ui.Exists(HouseAdPanel.InstallButtonName));
        ui.Click(HouseAdPanel.TilePrefix + "com.example.lanternlane");
        ui.Click(HouseAdPanel.CloseButtonName);
        host.Settle();

        var events = AdEventListener.Events(calls);
        Assert.Equal(["shown", "impression", "click", "hidden"], events.Select(e => e.EventId));
        Assert.All(events, e => Assert.Equal("split-1", e.AdId));
        Assert.Equal(("true", ""), (events[0].Data, events[3].Data));
        // One impression event covers both apps in page order. Lantern Lane is listed although it
        // has no impression links, and the placeholder in Sky Harbor's link is already filled in.
        AssertJson("""{"data":[{"links":["http://127.0.0.1/i?app=sky&p=googlePlay"],"platformId":"com.example.skyharbor"},{"links":[],"platformId":"com.example.lanternlane"}]}""",
            events[1].Data);
        AssertJson("""{"links":["http://127.0.0.1/c?app=lantern","http://127.0.0.1/c2?app=lantern"],"platformId":"com.example.lanternlane"}""", events[2].Data);
        Assert.All(calls.Calls, c => Assert.NotEqual(host.MainThreadId, c.ThreadId));
    }

    [Theory]
    [InlineData(2, 1.5, "false")]
    [InlineData(2, 2.2, "true")]
    [InlineData(0, 0.0, "true")]
    public void A_rewarded_page_rewards_only_when_its_own_countdown_ended_before_the_close(double rewardSeconds, double watchedSeconds, string reward)
    {
        using var host = new DeviceHost();
        var ui = new UiDriver(host.Engine);
        var calls = new CallLog();
        var page = TestPages.WithBlock(host.Engine.DataDirectory, $$"""{ "title": "Reward", "rewardSeconds": {{rewardSeconds}} }""");

        ShowFullScreen(HouseAdKind.Rewarded, "rw-1", page, TestPages.Content(null), calls);
        host.Settle(watchedSeconds);
        // The text has to be read before the close takes the panel away.
        var countdown = ui.ReadText(HouseAdPanel.CountdownName);
        ui.Click(HouseAdPanel.CloseButtonName);
        host.Settle();

        // After 1.5 of 2 seconds, half a second remains and is displayed as 1, so the display
        // rounds up and does not reach zero early.
        Assert.Equal(reward == "true" ? "Reward earned" : "Reward in 1 s", countdown);
        Assert.Equal([("rw-1", "shown", "true"), ("rw-1", "hidden", reward)], AdEventListener.Events(calls));
    }

    /// <summary>
    /// The expected texts join event id and data. An unreadable page always reports shown with
    /// false, but only interstitial and rewarded follow with hidden, and only rewarded puts a
    /// result in it.
    /// </summary>
    [Theory]
    [InlineData(HouseAdKind.Interstitial, new[] { "shown:false", "hidden:" })]
    [InlineData(HouseAdKind.Rewarded, new[] { "shown:false", "hidden:false" })]
    [InlineData(HouseAdKind.MoreGames, new[] { "shown:false" })]
    [InlineData(HouseAdKind.Banner, new[] { "shown:false" })]
    public void A_page_the_web_view_cannot_read_fails_the_show_and_draws_nothing(HouseAdKind kind, string[] expected)
    {
        using var host = new DeviceHost();
        var calls = new CallLog();
        // The description breaks off after its first key, so the page file exists but cannot be
        // read as an ad.
        var page = TestPages.WithBlock(host.Engine.DataDirectory, "{ \"title\": ");

        // The banner has its own class and method names, which ShowFullScreen does not know, so it
        // is called directly.
        if (kind == HouseAdKind.Banner)
        {
            using var banner = new AndroidJavaClass(WebViewAds.BannerClassName);
            banner.CallStatic("SetAdEventListener", new AdEventListener(calls));
            banner.CallStatic("ShowBanner", "bad-1", page, TestPages.Content(null));
        }
        else
        {
            ShowFullScreen(kind, "bad-1", page, TestPages.Content(null), calls);
        }
        host.Settle();

        Assert.Equal(expected, AdEventListener.Events(calls).Select(e => e.EventId + ":" + e.Data));
        Assert.Null(host.Device.WebViews.OpenPanel(kind));
    }

    [Fact]
    public void A_full_screen_page_replaced_by_the_next_show_closes_without_reward_before_the_new_one_is_shown()
    {
        using var host = new DeviceHost();
        var calls = new CallLog();
        // A countdown of 0 means the first page has already earned its reward when it is replaced.
        // The expected "hidden" with "false" therefore shows that being replaced does not count as
        // a close by the player.
        var page = TestPages.WithBlock(host.Engine.DataDirectory, "{ \"rewardSeconds\": 0 }");

        ShowFullScreen(HouseAdKind.Rewarded, "first", page, TestPages.Content(null), calls);
        host.Settle(1);
        ShowFullScreen(HouseAdKind.Rewarded, "second", page, TestPages.Content(null), calls);
        host.Settle();

        // The first page's hidden comes before the second page's shown, so a listener never sees
        // two rewarded pages open at once.
        Assert.Equal([("first", "shown", "true"), ("first", "hidden", "false"), ("second", "shown", "true")], AdEventListener.Events(calls));
        Assert.Equal("second", host.Device.WebViews.OpenPanel(HouseAdKind.Rewarded)!.AdId);
    }

    [Fact]
    public void A_banner_reports_a_tap_as_click_and_shows_again_under_its_id_after_a_hide_without_an_override()
    {
        using var host = new DeviceHost();
        var ui = new UiDriver(host.Engine);
        var calls = new CallLog();
        var page = TestPages.WithBlock(host.Engine.DataDirectory, "{ \"title\": \"Sky Harbor\", \"button\": \"Get\" }");
        using var banner = new AndroidJavaClass(WebViewAds.BannerClassName);

        banner.CallStatic("Initialize");
        banner.CallStatic("SetAdEventListener", new AdEventListener(calls));
        banner.CallStatic("ShowBanner", "b-1", page, TestPages.Content(null));
        host.Settle();
        Assert.Equal("Get", ui.ReadText(HouseAdPanel.InstallButtonName));
        ui.Click(HouseAdPanel.InstallButtonName);
        banner.CallStatic("HideBanner");
        host.Settle();
        // The button must be gone after the hide; otherwise finding it at the end would not prove
        // that the banner was drawn again.
        Assert.False(ui.Exists(HouseAdPanel.InstallButtonName));
        // Uses the same id and page as before the hide, and a second shown event is expected
        // rather than the repeat being ignored.
        banner.CallStatic("ShowBanner", "b-1", page, TestPages.Content(null));
        host.Settle();

        Assert.Equal([("b-1", "shown", "true"), ("b-1", "click", ""), ("b-1", "hidden", ""), ("b-1", "shown", "true")], AdEventListener.Events(calls));
        Assert.True(ui.Exists(HouseAdPanel.InstallButtonName));
    }

    /// <summary>
    /// The flags say whether the file lies in the data directory and whether a picture is expected.
    /// A matching file ending is not enough: broken.png has one, but its content is no picture.
    /// </summary>
    [Theory]
    [InlineData("creative.png", true, true)]
    [InlineData("creative.jpg", true, true)]
    [InlineData("creative.png", false, false)]
    [InlineData("creative.mp4", true, false)]
    [InlineData("broken.png", true, false)]
    public void The_creative_is_drawn_as_a_picture_only_for_a_png_or_jpeg_inside_the_data_directory(string fileName, bool insideDataDirectory, bool picture)
    {
        using var host = new DeviceHost();
        var folder = insideDataDirectory ? Path.Combine(host.Engine.DataDirectory, "cache", "creatives") : Directory.CreateTempSubdirectory("house-ad-creative").FullName;
        var asset = Path.Combine(folder, fileName);
        if (fileName.StartsWith("broken", StringComparison.Ordinal) || fileName.EndsWith(".mp4", StringComparison.Ordinal))
        {
            Directory.CreateDirectory(folder);
            File.WriteAllBytes(asset, [0x00, 0x00, 0x00, 0x18, 0x66, 0x74, 0x79, 0x70]);
        }
        else
        {
            TestPages.Picture(asset, 200, 40, 40);
        }

        ShowFullScreen(HouseAdKind.Interstitial, "pic-1", TestPages.WithBlock(host.Engine.DataDirectory, "{}"), TestPages.Content(asset), new CallLog());
        host.Settle();

        var panel = host.Device.WebViews.OpenPanel(HouseAdKind.Interstitial)!;
        Assert.Equal(picture, panel.ShowsPicture);
        // The creative is drawn in one of two ways, so a video player must be present exactly when
        // no picture is shown.
        Assert.Equal(!picture, new UiDriver(host.Engine).Find("Creative").GetComponent<Engine.Assets.VideoPlayer>() is not null);
        if (!insideDataDirectory) Directory.Delete(folder, recursive: true);
    }

    /// <summary>
    /// Compares parsed JSON, so spacing and the order of properties do not matter, while the order
    /// of array items does. The actual text is printed on failure.
    /// </summary>
    private static void AssertJson(string expected, string actual) =>
        Assert.True(JsonNode.DeepEquals(JsonNode.Parse(expected), JsonNode.Parse(actual)), actual);

    /// <summary>
    /// The last arm stands for MoreGames but takes any other kind too, so a banner must not be
    /// passed here. The listener is attached after the show call, and the tests still expect the
    /// shown event, so that event must not be lost in between.
    /// </summary>
    private static void ShowFullScreen(HouseAdKind kind, string adId, string page, string content, CallLog calls)
    {
        var (className, method) = kind switch
        {
            HouseAdKind.Interstitial => (WebViewAds.InterstitialClassName, "ShowInterstitial"),
            HouseAdKind.Rewarded => (WebViewAds.RewardedClassName, "ShowRewarded"),
            _ => (WebViewAds.MoreGamesClassName, "ShowMoreGames"),
        };
        using var unit = new AndroidJavaClass(className);
        unit.CallStatic(method, adId, page, content);
        unit.CallStatic("SetAdEventListener", new AdEventListener(calls));
    }
}
