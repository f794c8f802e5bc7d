/*
 * Plays a cross-promotion interstitial through in a rendered window: show, click, store notice,
 * close. The page and its picture are generated in known plain colours, so the colour at a fixed
 * point tells what lies on top there. Captures are taken between the steps and judged at the end,
 * while the listener's events are taken from the log as the test goes and must come in the order
 * shown, click, hidden.
 */
using Engine;
using Engine.Android;
using Platform.Android.CrossPromotion;
using Platform.Device;
using Platform.Tests.CrossPromotion;
using Platform.Tests.Support;
using TestSupport;
using WindowTestSupport;

namespace Platform.Tests.Window;

public sealed class HouseAdWindowTests
{
    private const string StoreLink = "https://play.example.com/store/apps/details?id=com.example.skyharbor";
    /// <summary>
    /// Repeats the "color" of the page block in the test; if only one of the two changes, the
    /// probes no longer recognise the page.
    /// </summary>
    private static readonly Color PageColor = Color.FromHex("#123456");
    private static readonly Color PictureColor = Color.FromHex("#E02828");

    [WindowFact]
    public void A_house_interstitial_covers_the_island_its_button_leads_to_the_store_notice_and_close_ends_it()
    {
        using var engine = new HeadlessHost();
        var page = TestPages.WithBlock(engine.DataDirectory, """{ "title": "Sky Harbor", "color": "#123456", "button": "Play now" }""");
        // 0xE0, 0x28, 0x28 is the red of PictureColor (#E02828), and the two have to be changed
        // together.
        var picture = TestPages.Picture(Path.Combine(engine.DataDirectory, "cache", "creatives", "portrait.png"), 0xE0, 0x28, 0x28, size: 64);
        using var window = new IslandWindow(engine, "House ad");
        var device = window.Device;
        var island = window.Capture("island.png");
        var calls = new CallLog();
        using (var interstitial = new AndroidJavaClass(WebViewAds.InterstitialClassName))
        {
            interstitial.CallStatic("ShowInterstitial", "window-ad", page, TestPages.Content(picture));
            // The listener is set after the show call and "shown" is still expected, so the event
            // has to reach a listener that comes this late.
            interstitial.CallStatic("SetAdEventListener", new AdEventListener(calls));
        }
        engine.Step(2);
        var shown = window.Capture("page.png");
        Assert.Equal("shown", calls.Next().Args[1]);
        var ui = new UiDriver(engine);

        ui.Click(HouseAdPanel.InstallButtonName);
        Assert.Equal("click", calls.Next().Args[1]);
        using (var store = new AndroidJavaClass(StorePlatform.ClassName)) store.CallStatic("Open", "com.android.vending", StoreLink);
        engine.Step(2);
        var notice = window.Capture("notice.png");
        ui.Click(HouseAdPanel.CloseButtonName);
        var after = window.Capture("after.png");

        Assert.False(island.IsNear(40, 480, PageColor, 12), "the island itself is not the page's colour");
        Assert.True(shown.IsNear(40, 480, PageColor, 12), shown.Describe(40, 480));
        Assert.True(shown.IsNear(270, 450, PictureColor, 24), shown.Describe(270, 450));
        Assert.True(shown.IsNear(270, 60, PageColor, 12), shown.Describe(270, 60));
        // The same point showed the page's colour before the store call, so losing it here means
        // that the notice lies over the page.
        Assert.False(notice.IsNear(270, 60, PageColor, 12), "the notice is drawn at the top: " + notice.Describe(270, 60));
        Assert.Contains("Would open store page: " + StoreLink, device.Notices.History);
        Assert.Equal("hidden", calls.Next().Args[1]);
        Assert.False(after.IsNear(40, 480, PageColor, 12), "the page closed");
        Assert.Null(device.WebViews.OpenPanel(HouseAdKind.Interstitial));
    }
}
