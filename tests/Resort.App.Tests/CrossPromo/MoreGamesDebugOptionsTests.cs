/*
 * Drives the more-games page through the debug options, against a demo server in its own process.
 * Each test first waits for the list and the downloaded page, then invokes an option and steps the
 * game until the page, the notices or the server's log show the result. One test follows a tap on
 * a listed game through to the store and the tracking links; the other covers the page with an
 * interstitial and expects it back. The engine's synchronization context is current from the
 * constructor until Dispose, so awaited work resumes on it while the game is stepped.
 */
using Engine.Devices;
using Engine.Threading;
using Platform.Android.CrossPromotion;
using Platform.Vendors.Mediation;
using Resort.App.Ads;
using Resort.App.CrossPromo;
using Resort.App.Tests.Support;
using Vantrel.Advertisements;
using Vantrel.CrossPromo;
using Vantrel.CrossPromo.AdvertisementsProvider.MoreGames;
using Vantrel.CrossPromo.Tests.Support;
using Core = Vantrel.Core;

namespace Resort.App.Tests.CrossPromo;

public sealed class MoreGamesDebugOptionsTests : IDisposable
{
    private const string Tapped = "com.example.skyharbor";
    private const string Installed = CrossPromoDemoServer.DemoGames.InstalledBundleId;

    private readonly DemoServerProcess _server = new();
    private readonly SdkGame _game;
    /// <summary>
    /// The field initializer runs before the constructor body replaces the context, so this holds
    /// the runner's own.
    /// </summary>
    private readonly SynchronizationContext? _runnerContext = SynchronizationContext.Current;

    public MoreGamesDebugOptionsTests()
    {
        // The server has to exist first, because the game is built with its address.
        _game = new SdkGame(presetConsent: true, new Uri(_server.Url));
        // The options' work awaits: it must resume on the engine's context, as in the program.
        SynchronizationContext.SetSynchronizationContext(MainThread.Context);
    }

    public void Dispose()
    {
        // The runner gets its context back before the teardown, so its later continuations are not
        // posted to an engine that is no longer stepped. The game goes before the server it talks
        // to.
        SynchronizationContext.SetSynchronizationContext(_runnerContext);
        _game.Dispose();
        _server.Dispose();
    }

    /// <summary>
    /// Looked up anew at each use, so it turns null when the page closes and gives the new panel
    /// when one opens again.
    /// </summary>
    private static HouseAdPanel? Page => Platform.Device.SimulatedDevice.Current!.WebViews.OpenPanel(HouseAdKind.MoreGames);

    /// <summary>
    /// On a time-out the failure text adds the notices and the logged MoreGames lines, which tell a
    /// missing list from a page that did not open.
    /// </summary>
    private void WaitUntil(string what, Func<bool> condition) =>
        _game.WaitUntil(what, condition, () => "notices " + string.Join(" | ", _game.Device.Notices.History) + "; more-games lines "
            + string.Join(" | ", _game.Host.Logs.Messages.Where(m => m.Contains("MoreGames", StringComparison.Ordinal))));

    /// <summary>
    /// Waits for the list, then for the page in the asset cache: the show's download time-out runs on the stepped
    /// clock, which a loopback download in real time could lose to.
    /// </summary>
    private void WaitForGames()
    {
        // A service that is not registered yet gives null, which counts as not available, so the
        // wait goes on through start-up.
        WaitUntil("the more-games list", () => Core.GetService<CrossPromoService>()?.MoreGamesController.IsAvailable == true);
        var cached = false;
        // ContentUrl is read after the list is available. The callback sets the flag, so a
        // download that does not complete ends in the time-out below.
        Core.Assets!.DownloadTemporaryResource(Core.GetService<CrossPromoService>()!.MoreGamesController.ContentUrl!, 1, null, _ => cached = true, null);
        _game.WaitUntilAtRealPace("the page to download", () => cached);
    }

    [Fact]
    public void Show_more_games_lists_the_demo_games_marks_the_installed_one_and_a_tap_leads_to_the_store_notice()
    {
        WaitForGames();

        Assert.True(DebugOptions.Invoke(MoreGamesDebugOptions.ShowOption, CrossPromoDebugOptions.Category));
        WaitUntil("the page to open", () => Page is not null && _game.Device.Notices.History.Contains("More games: shown"));

        // Compares the sequences in order, so the page must list the games in the demo server's
        // own order.
        Assert.Equal(CrossPromoDemoServer.DemoGames.All.Select(g => g.BundleId), Page!.Content.Apps.Select(app => app.Id));
        Assert.Equal([Installed], Page.Content.Installed);
        Assert.True(_game.Ui.Exists(HouseAdPanel.InstalledMarkPrefix + Installed));
        Assert.False(_game.Ui.Exists(HouseAdPanel.InstalledMarkPrefix + Tapped));

        _game.Ui.Click(HouseAdPanel.GamePrefix + Tapped);
        WaitUntil("the tap to lead to the store", () => _game.Device.Notices.History.Any(n => n.StartsWith("Would open", StringComparison.Ordinal) && n.Contains(Tapped, StringComparison.Ordinal)));
        // The server runs in its own process: its log lines come in their own time, not with the store notice.
        string[] tracking = ["/track/click?game=skyharbor&unit=moreGames", "/track/impression?game=skyharbor&unit=moreGames"];
        // Both requests must have been logged, in whichever order they arrived. The page's own
        // click links go into the failure text, to show whether the page or the sending is at
        // fault.
        _game.WaitUntil("the server's log of the tapped game's click and impression", () => tracking.All(t => _server.Lines().Any(l => l.Contains(t, StringComparison.Ordinal))),
            () => $"lines of the server at {_server.Url}: {string.Join(" | ", _server.Lines().Where(l => l.Contains("/track/", StringComparison.Ordinal)))}; the page's links: "
                + string.Join(" ", Page?.Content.Apps.Where(app => app.Id == Tapped).SelectMany(app => app.ClickLinks) ?? []) + "; click tracking lines: "
                + string.Join(" | ", _game.Host.Logs.Messages.Where(m => m.Contains("[CP]", StringComparison.Ordinal) && m.Contains("click", StringComparison.OrdinalIgnoreCase))));

        _game.Ui.Click(HouseAdPanel.CloseButtonName);
        WaitUntil("the page to close", () => _game.Device.Notices.History.Contains("More games: closed"));
        Assert.Null(Page);
    }

    [Fact]
    public void The_ads_more_games_unit_hides_under_a_full_screen_ad_and_comes_back_after_it()
    {
        WaitForGames();
        var ads = Core.GetService<AdvertisementsService>()!;
        // Without this wait the interstitial could have nothing to show when its option is
        // invoked, and the page would not be covered.
        WaitUntil("the interstitial unit to get ready", () => ads.GetAdUnitController<IInterstitialAdResult>()?.IsReady == true);

        var moreGames = ads.GetCrossPromoMoreGamesController()!;
        Assert.True(DebugOptions.Invoke(AdsDebugOptions.ShowMoreGamesOption, AdsDebugOptions.Category));
        WaitUntil("the page to open", () => Page is not null && moreGames.State == AdState.Showing);
        // Kept for comparison, because the page that returns is a new ad with an id of its own.
        var first = Page!.AdId;

        Assert.True(DebugOptions.Invoke("Show interstitial", AdsDebugOptions.Category));
        var mediation = _game.Device.Mediation;
        var webViews = _game.Device.WebViews;
        // Either the mediation or the house ads may fill the interstitial, so both are accepted.
        // The page must also be gone, which shows that it made way for the ad.
        WaitUntil("the interstitial to cover the page", () => (mediation.FullScreenAd is not null || webViews.OpenPanel(HouseAdKind.Interstitial) is not null) && Page is null);

        if (mediation.FullScreenAd is { } ad)
        {
            // The mediation's ad is closed after its countdown has ended; the house interstitial
            // in the other branch is closed at once.
            WaitUntil("the test ad's countdown to end", () => ad.CountdownEnded);
            _game.Ui.Click(MediationAdView.CloseButtonName);
        }
        else
        {
            _game.Ui.Click(HouseAdPanel.CloseButtonName);
        }

        WaitUntil("the page to come back", () => Page is not null && moreGames.State == AdState.Showing);
        // A different id proves that the unit showed a fresh ad instead of uncovering the first
        // panel.
        Assert.NotEqual(first, Page!.AdId);
        Assert.Contains(_game.Device.Notices.History, n => n.StartsWith("Show more games: Result: WasSuccess: True", StringComparison.Ordinal));
    }
}
