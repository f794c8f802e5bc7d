/*
 * Drives the cross-promotion debug options in a game hosted by the test, against a demo server
 * process of its own. Each test invokes an option by name and category, lets the game advance
 * through WaitUntil or Step, and then checks what came of it: the status lines, the notices, the
 * log or the requests the server has listed. The status and refresh tests first wait until every
 * ad unit is ready, because their counts only mean something once the queues have arrived.
 */
using Engine.Devices;
using Engine.Threading;
using Resort.App.CrossPromo;
using Resort.App.Tests.Support;
using Vantrel.CrossPromo.Tests.Support;

namespace Resort.App.Tests.CrossPromo;

public sealed class CrossPromoDebugOptionsTests : IDisposable
{
    /// <summary>
    /// Created before the game, which needs its address, and disposed after it, so the game never
    /// outlives the server it talks to.
    /// </summary>
    private readonly DemoServerProcess _server = new();
    private readonly SdkGame _game;

    public CrossPromoDebugOptionsTests()
    {
        _game = new SdkGame(presetConsent: true, new Uri(_server.Url));
    }

    public void Dispose()
    {
        _game.Dispose();
        _server.Dispose();
    }

    /// <summary>
    /// Looks for one complete line per unit, such as "Banner: available True, entries received
    /// True, placements 2"; one unit that is not ready makes the whole answer false.
    /// </summary>
    private static bool EveryUnitReady() =>
        new[] { "EmbeddedSquare", "Banner", "Interstitial", "Rewarded", "InteractiveIcon" }
            .All(unit => CrossPromoDebugOptions.Status().Contains($"{unit}: available True, entries received True, placements 2"));

    /// <summary>
    /// The status lines go into the failure message, so a time-out shows which unit was missing.
    /// </summary>
    private void WaitForEveryUnit() =>
        _game.WaitUntil("every unit ready", EveryUnitReady, () => "status " + string.Join(" | ", CrossPromoDebugOptions.Status()));

    [Fact]
    public void The_status_shows_every_unit_ready_from_the_server_of_the_command_line_without_moving_a_queue()
    {
        // The comparison is ordered, so adding, renaming or moving an option in this category
        // means changing this list as well.
        Assert.Equal(
            [CrossPromoDebugOptions.StatusOption, CrossPromoDebugOptions.RefreshOption, HouseAdDebugOptions.ShowBannerOption, HouseAdDebugOptions.HideBannerOption,
                HouseAdDebugOptions.ShowInterstitialOption, HouseAdDebugOptions.ShowRewardedOption, MoreGamesDebugOptions.ShowOption,
                HouseAdWidgetsDebugOptions.EmbeddedSquareOption, HouseAdWidgetsDebugOptions.InteractiveIconsOption, HouseAdWidgetsDebugOptions.IconsOverlayOption,
                HouseAdWidgetsDebugOptions.MoreGamesMockOption],
            DebugOptions.Options.Where(o => o.Category == CrossPromoDebugOptions.Category).Select(o => o.Name));
        WaitForEveryUnit();

        Assert.True(DebugOptions.Invoke(CrossPromoDebugOptions.StatusOption, CrossPromoDebugOptions.Category));
        var status = CrossPromoDebugOptions.Status();
        Assert.StartsWith($"Cross-promo: queues prepared True, offline False, server {_server.Url}, ", status[0], StringComparison.Ordinal);
        // The position is still 0 although the status has been read repeatedly, by the wait, the
        // option and the direct call: reading it takes no ad from the queue.
        Assert.Contains("Interstitial default: ads 5, ready 1, position 0", status);
        // How many creatives are in by now depends on the downloads' pace; at least the first is.
        Assert.Contains(status, line => line is "Banner offline: ads 2, ready 1, position 0" or "Banner offline: ads 2, ready 2, position 0");
        // Only the form is checked, as the length of the answers may vary.
        Assert.Matches("^Last answers: default [0-9]+ chars, offline [0-9]+ chars$", status[^1]);
        Assert.Contains(_game.Device.Notices.History, n => n.StartsWith("Cross-promo: queues prepared True", StringComparison.Ordinal));
        Assert.Contains(_game.Host.Logs.Messages, m => m == "[CP] Initialized.");
    }

    [Fact]
    public void Refresh_queues_asks_the_server_for_every_queue_again()
    {
        // The requests made while starting must be over before the baseline is taken, or they
        // would be counted as the refresh's own.
        WaitForEveryUnit();
        // Counts every queue request since the server started, so the refresh shows as a
        // difference: from 2 before, the wait would end at 4.
        int Asked() => _server.Lines().Count(l => l.StartsWith("POST /api/runtime/queue", StringComparison.Ordinal));
        var before = Asked();

        // The test runner's own context is current between frames; the requests' awaits must resume on the engine's,
        // as in the program, or they would run on the runner's threads and outlive the test.
        var runnerContext = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(MainThread.Context);
        try
        {
            Assert.True(DebugOptions.Invoke(CrossPromoDebugOptions.RefreshOption, CrossPromoDebugOptions.Category));
            _game.WaitUntil("both queues asked again", () => Asked() == before + 2, () => $"{Asked() - before} asked");
        }
        finally
        {
            // Restored even when the wait fails, so that the runner does not go on with the
            // engine's context.
            SynchronizationContext.SetSynchronizationContext(runnerContext);
        }

        // The last two lines are the refresh's requests; either queue may have been asked first.
        var asked = _server.Lines().Where(l => l.StartsWith("POST /api/runtime/queue", StringComparison.Ordinal)).TakeLast(2).ToList();
        Assert.Contains(asked, l => l.Contains("queue=default", StringComparison.Ordinal));
        Assert.Contains(asked, l => l.Contains("queue=offline", StringComparison.Ordinal));
        Assert.Contains("Cross-promo: queues requested", _game.Device.Notices.History);
    }

    [Fact]
    public void The_more_games_mock_covers_the_screen_until_its_button_reports_the_click_and_closes_it()
    {
        Assert.True(DebugOptions.Invoke(HouseAdWidgetsDebugOptions.MoreGamesMockOption, CrossPromoDebugOptions.Category));
        _game.Host.Step(2);
        var page = HouseAdWidgetsDebugOptions.Find(HouseAdWidgetsDebugOptions.MoreGamesMockName);
        // A missing page and a page without the component both fail here, since the null passes
        // through to the assertion.
        Assert.NotNull(page?.GetComponent<Vantrel.CrossPromo.FullScreenHideMoreGamesMock>());

        var panel = new TestSupport.PanelDriver(_game.Host);
        // The button is clicked through the panel and not by calling its handler, so the page must
        // really be laid out and reachable.
        panel.Click(panel.Find<Engine.UIToolkit.Button>(HouseAdWidgetsDebugOptions.MoreGamesMockButtonName));
        _game.Host.Step(2);

        Assert.Null(HouseAdWidgetsDebugOptions.Find(HouseAdWidgetsDebugOptions.MoreGamesMockName));
        // The notice is looked up in the history, which can still be read after the page has
        // closed.
        Assert.Contains("Cross-promo: More-games mock clicked and closed", _game.Device.Notices.History);
        Assert.Contains("[CP] Cross-promo: More-games mock on", _game.Host.Logs.Messages);
    }
}
