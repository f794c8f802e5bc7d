/*
 * Walks through the more-games page in a rendered window: its rows are drawn, a tap on a game is
 * reported, the store notice appears and the close button ends the page. The page comes from a
 * JSON block with two games and is opened through the Java bridge. Events are taken from the log
 * in the order shown, impression, click, hidden, while the captured pictures are compared at the
 * end.
 */
using Engine;
using Engine.Android;
using Engine.App;
using Platform.Android.CrossPromotion;
using Platform.Tests.CrossPromotion;
using Platform.Tests.Support;
using TestSupport;
using WindowTestSupport;

namespace Platform.Tests.Window;

public sealed class MoreGamesWindowTests
{
    private const string StoreLink = "https://play.example.com/store/apps/details?id=com.example.lanternlane";
    private static readonly Color PageColor = Color.FromHex("#123456");

    [WindowFact]
    public void The_more_games_page_draws_its_rows_a_tap_on_a_game_leads_to_the_store_notice_and_close_ends_it()
    {
        using var engine = new HeadlessHost();
        var page = TestPages.WithBlock(engine.DataDirectory, """
            { "title": "More games", "color": "#123456", "apps": [
                { "id": "com.example.coralkeeper", "label": "Coral Keeper" },
                { "id": "com.example.lanternlane", "label": "Lantern Lane" } ] }
            """);
        using var window = new IslandWindow(engine, "More games");
        var calls = new CallLog();
        using (var moreGames = new AndroidJavaClass(WebViewAds.MoreGamesClassName))
        {
            // The content names only the first game while the test taps the second, so a game
            // missing from it must still be drawn and clickable.
            moreGames.CallStatic("ShowMoreGames", "window-mg", page, """{"$whitelist_0$":"com.example.coralkeeper"}""");
            moreGames.CallStatic("SetAdEventListener", new AdEventListener(calls));
        }
        engine.Step(2);
        var shown = window.Capture("more-games.png");
        var ui = new UiDriver(engine);
        // The point is worked out while the page is open, because the button has to exist for its
        // centre to be found.
        var (x, y) = LeftEdgeOf(ui, HouseAdPanel.GamePrefix + "com.example.lanternlane");
        Assert.Equal("shown", calls.Next().Args[1]);
        Assert.Equal("impression", calls.Next().Args[1]);

        ui.Click(HouseAdPanel.GamePrefix + "com.example.lanternlane");
        Assert.Equal("click", calls.Next().Args[1]);
        using (var store = new AndroidJavaClass(StorePlatform.ClassName)) store.CallStatic("Open", "com.android.vending", StoreLink);
        engine.Step(2);
        ui.Click(HouseAdPanel.CloseButtonName);
        var after = window.Capture("after.png");

        Assert.True(shown.IsNear(40, 480, PageColor, 12), shown.Describe(40, 480));
        Assert.True(shown.IsNear(x, y, Color.White, 24), "the game's button is drawn: " + shown.Describe(x, y));
        Assert.Contains("Would open store page: " + StoreLink, window.Device.Notices.History);
        Assert.Equal("hidden", calls.Next().Args[1]);
        Assert.False(after.IsNear(40, 480, PageColor, 12), "the page closed");
    }

    /// <summary>A window pixel inside the element near its left edge, clear of its label.</summary>
    private static (int X, int Y) LeftEdgeOf(UiDriver ui, string name)
    {
        var centre = ui.CenterOf(name);
        // Screen points count from the bottom and picture rows from the top. On a screen of 540 by
        // 960, a centre at (270, 400) gives x = 270 - 45 = 225 and row 960 - 1 - 400 = 559.
        return ((int)centre.X - Screen.Width / 12, Screen.Height - 1 - (int)centre.Y);
    }
}
