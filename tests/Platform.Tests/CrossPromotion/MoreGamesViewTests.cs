/*
 * Opens the more-games page through its Java class on a hosted device, then checks both the rows
 * drawn and the events the listener received. Each test writes a page with Page, opens it with
 * Show and calls host.Settle before it reads the screen or the CallLog, since the events arrive
 * from another thread. Id builds the package names for the page, the installed list and the
 * expected rows alike, so the three agree by construction.
 */
using System.Text.Json.Nodes;
using Engine.Android;
using Platform.Android.CrossPromotion;
using Platform.Tests.Support;
using TestSupport;

namespace Platform.Tests.CrossPromotion;

public sealed class MoreGamesViewTests
{
    /// <summary>
    /// The most rows the tests expect on screen. With 10 games the rows of games 0 to 7 exist and
    /// those of 8 and 9 do not, so an installed game 9 gets no mark.
    /// </summary>
    private const int GamesOnScreen = 8;

    /// <summary>
    /// The third case guards whole-name matching: "com.example.game1" is a prefix of the installed
    /// "com.example.game10", yet game 1 must stay unmarked.
    /// </summary>
    [Theory]
    [InlineData(3, "com.example.game0, com.example.game2", new[] { 0, 2 })]
    [InlineData(3, "", new int[0])]
    [InlineData(2, "com.example.game10", new int[0])]
    [InlineData(10, "com.example.game9, com.example.game7", new[] { 7 })]
    [InlineData(0, "com.example.game0", new int[0])]
    public void The_view_draws_a_row_per_game_on_screen_marks_the_installed_ones_and_reports_those_rows_as_seen(int games, string installed, int[] marked)
    {
        using var host = new DeviceHost();
        var ui = new UiDriver(host.Engine);
        var calls = new CallLog();

        Show("mg-1", Page(host, games), installed, calls);
        host.Settle();

        var rows = Math.Min(games, GamesOnScreen);
        for (var game = 0; game < games; game++)
        {
            var id = Id(game);
            Assert.Equal(game < rows, ui.Exists(HouseAdPanel.GamePrefix + id));
            Assert.Equal(marked.Contains(game), ui.Exists(HouseAdPanel.InstalledMarkPrefix + id));
            if (game < rows) Assert.Equal(marked.Contains(game) ? "Play" : "Get", ui.ReadText(HouseAdPanel.GamePrefix + id));
        }
        var events = AdEventListener.Events(calls);
        Assert.Equal(("mg-1", "shown", "true"), events[0]);
        // A page without games still reports that it was shown, but sends no impression because
        // there is nothing to have seen.
        if (rows == 0)
        {
            Assert.Single(events);
            return;
        }
        Assert.Equal(2, events.Length);
        // Only drawn rows count as seen: 10 listed games give the ids 0 to 7, in page order.
        AssertJson(new JsonObject { ["type"] = "impression", ["platformIds"] = new JsonArray(Enumerable.Range(0, rows).Select(g => (JsonNode?)Id(g)).ToArray()) },
            events[1].Data);
    }

    [Fact]
    public void Each_tap_on_a_game_reports_its_click_and_closing_reports_hidden_all_from_the_platform_thread()
    {
        using var host = new DeviceHost();
        var ui = new UiDriver(host.Engine);
        var calls = new CallLog();

        Show("mg-2", Page(host, 3), Id(1), calls);
        host.Settle();
        ui.Click(HouseAdPanel.GamePrefix + Id(2));
        ui.Click(HouseAdPanel.GamePrefix + Id(1));
        ui.Click(HouseAdPanel.GamePrefix + Id(2));
        ui.Click(HouseAdPanel.CloseButtonName);
        host.Settle();

        var events = AdEventListener.Events(calls);
        Assert.Equal(["shown", "impression", "click", "click", "click", "hidden"], events.Select(e => e.EventId));
        Assert.All(events, e => Assert.Equal("mg-2", e.AdId));
        // The slice takes events 2, 3 and 4, the three taps in order. Game 2 was tapped twice and
        // must appear twice, so clicks are not merged.
        Assert.Equal([Id(2), Id(1), Id(2)], events[2..5].Select(e => ClickedGame(e.Data)));
        Assert.Equal("", events[5].Data);
        Assert.All(calls.Calls, c => Assert.NotEqual(host.MainThreadId, c.ThreadId));
        Assert.Null(host.Device.WebViews.OpenPanel(HouseAdKind.MoreGames));
        Assert.False(ui.Exists(HouseAdPanel.GamePrefix + Id(1)));
    }

    [Fact]
    public void The_page_can_be_shown_again_after_it_was_closed_and_reports_its_games_again()
    {
        using var host = new DeviceHost();
        var ui = new UiDriver(host.Engine);
        var calls = new CallLog();
        var page = Page(host, 2);

        Show("mg-3", page, "", calls);
        host.Settle();
        ui.Click(HouseAdPanel.CloseButtonName);
        host.Settle();
        // Uses the same page file under a new ad id; every later event must carry "mg-4" and the
        // impression must be sent afresh.
        Show("mg-4", page, "", calls);
        host.Settle();

        Assert.Equal(["mg-3:shown", "mg-3:impression", "mg-3:hidden", "mg-4:shown", "mg-4:impression"],
            AdEventListener.Events(calls).Select(e => e.AdId + ":" + e.EventId));
        Assert.True(ui.Exists(HouseAdPanel.GamePrefix + Id(0)));
    }

    [Fact]
    public void Hiding_the_page_closes_it_as_its_close_button_would_and_does_nothing_when_none_is_open()
    {
        using var host = new DeviceHost();
        var ui = new UiDriver(host.Engine);
        var calls = new CallLog();
        using var moreGames = new AndroidJavaClass(WebViewAds.MoreGamesClassName);

        Show("mg-5", Page(host, 2), "", calls);
        host.Settle();
        moreGames.CallStatic("HideMoreGames");
        host.Settle();
        // Nothing is open by now, so this second call must add no further "hidden" to the log.
        moreGames.CallStatic("HideMoreGames");
        host.Settle();

        Assert.Equal(["shown", "impression", "hidden"], AdEventListener.Events(calls).Select(e => e.EventId));
        Assert.Null(host.Device.WebViews.OpenPanel(HouseAdKind.MoreGames));
        Assert.False(ui.Exists(HouseAdPanel.GamePrefix + Id(0)));
    }

    private static string Id(int game) => "com.example.game" + game;

    /// <summary>A more-games page listing <paramref name="games"/> games in its data block.</summary>
    private static string Page(DeviceHost host, int games)
    {
        var apps = new JsonArray(Enumerable.Range(0, games).Select(g => (JsonNode?)new JsonObject { ["id"] = Id(g), ["label"] = "Game " + g }).ToArray());
        return TestPages.WithBlock(host.Engine.DataDirectory, new JsonObject { ["title"] = "More games", ["apps"] = apps }.ToJsonString());
    }

    /// <summary>Shows the page as the more-games unit does: the installed games joined by ", " in "$whitelist_0$".</summary>
    private static void Show(string adId, string page, string installed, CallLog calls)
    {
        using var moreGames = new AndroidJavaClass(WebViewAds.MoreGamesClassName);
        moreGames.CallStatic("ShowMoreGames", adId, page, new JsonObject { ["$whitelist_0$"] = installed }.ToJsonString());
        // Set after the show, as a caller may do; the "shown" event must still reach a listener
        // that comes this late.
        moreGames.CallStatic("SetAdEventListener", new AdEventListener(calls));
    }

    private static string ClickedGame(string data)
    {
        // Checks the type before returning the id, so an event of another kind fails here and is
        // not taken for a click.
        var click = JsonNode.Parse(data)!.AsObject();
        Assert.Equal("click", (string)click["type"]!);
        return (string)click["platformId"]!;
    }

    /// <summary>
    /// The order of object members does not matter to the comparison, but the order of array items
    /// does. The actual text is the failure message.
    /// </summary>
    private static void AssertJson(JsonNode expected, string actual) => Assert.True(JsonNode.DeepEquals(expected, JsonNode.Parse(actual)), actual);
}
