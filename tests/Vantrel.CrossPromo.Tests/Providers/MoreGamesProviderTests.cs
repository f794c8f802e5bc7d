/*
 * Drives the more-games ad unit from the framework's controller down to the simulated device's web
 * view. A loopback HTTP server serves a small page with its ad data embedded as JSON, and a
 * ServiceHost runs the service against it. A test hands the page's address to the service through
 * SupplyGames, asks for a prepare or a show, and then waits, because the download and the state
 * changes finish later. Outcomes are read from two sides: the reported AdState and the panel that
 * the device has open.
 */
using System.Text.Json.Nodes;
using Engine.Logging;
using Platform.Android.CrossPromotion;
using Platform.Device;
using TestSupport;
using Vantrel.Advertisements;
using Vantrel.Advertisements.Events;
using Vantrel.Advertisements.Selectors;
using Vantrel.CrossPromo.AdvertisementsProvider.MoreGames;
using Vantrel.CrossPromo.Tests.Support;
using Vantrel.CrossPromo.Tests.WaterfallSource;

namespace Vantrel.CrossPromo.Tests.Providers;

public sealed class MoreGamesProviderTests : IDisposable
{
    private const string PageRoute = "/more-games.html";

    private readonly LoopbackHttpServer server = new();
    private readonly ServiceHost host;

    public MoreGamesProviderTests()
    {
        // The page carries its data in a JSON script block, and the one app id in it is the same
        // id that SupplyGames uses as key and bundle id.
        var block = new JsonObject { ["title"] = "More Games", ["apps"] = new JsonArray(new JsonObject { ["id"] = "com.example.skyharbor" }) };
        server.Map(PageRoute, LoopbackResponse.Text($"<html><head><script type=\"application/json\" id=\"house-ad\">{block.ToJsonString()}</script></head></html>", "text/html"));
        host = new ServiceHost($$"""{"waterfallsSource": "{{ServiceHost.RecordingSource}}"}""");
    }

    public void Dispose()
    {
        // The host goes first, so the server is still there for any request the host has open
        // while it shuts down.
        host.Dispose();
        server.Dispose();
    }

    /// <summary>
    /// Looked up on each use instead of being kept, so it resolves against the host that this
    /// test's constructor built.
    /// </summary>
    private static AdvertisementsService Ads => Core.GetService<AdvertisementsService>()!;

    private static ICrossPromoMoreGamesController Framework => Ads.GetCrossPromoMoreGamesController()!;

    /// <summary>
    /// Null means that no more-games panel is open, which the tests use as the sign that the page
    /// is hidden or was not opened.
    /// </summary>
    private static HouseAdPanel? OpenPage => SimulatedDevice.Current!.WebViews.OpenPanel(HouseAdKind.MoreGames);

    // The test body runs under the test framework's context; the framework's awaits must resume on the engine's.
    private void SupplyGames()
    {
        SourceHarness.EnterMainThread();
        host.Service.MoreGamesController.SetMoreGamesData(server.Url(PageRoute), new() { ["com.example.skyharbor"] = new DisplayedAdInfo { bundleId = "com.example.skyharbor" } });
    }

    // The page's download has a time-out on the engine clock; stepping faster than real time would end it early.
    private void WaitUntil(string what, Func<bool> condition) => host.WaitUntilAtRealPace(what, condition);

    [Fact]
    public void The_framework_finds_the_more_games_unit_with_its_row_selector_and_provider()
    {
        // The full name is needed because two types are called MoreGamesController: this one is
        // the framework's, while the one in Vantrel.CrossPromo holds the web view constants used
        // in the closing test.
        var controller = Assert.IsType<Vantrel.CrossPromo.AdvertisementsProvider.MoreGames.MoreGamesController>(Framework);
        var row = AdvertisementsExtensions.ConfigNode!.GetConfigForAdUnit<IMoreGamesAdResult>();

        Assert.Equal(("CrossPromoMoreGames", AdvertisementsConfigNode.MoreGamesSelectorTypeName), (row.adUnitName, row.selectorType));
        Assert.IsType<CrossPromoFirstSelector<IMoreGamesAdResult>>(controller.Selector);
        Assert.IsType<CrossPromoMoreGamesProvider>(Assert.Single(controller.Providers));
        Assert.Equal("CrossPromoMoreGames", AdvertisementsExtensions.GetAdUnitName(typeof(IMoreGamesAdResult)));
        Assert.IsType<MoreGamesResult>(controller.GetDefaultResult());
    }

    [Fact]
    public void A_show_through_the_framework_opens_the_page_and_closing_it_finishes_with_success()
    {
        SupplyGames();
        IMoreGamesAdResult? result = null;

        // The callback is the only thing that sets result, so a non-null value later marks the end
        // of the show.
        Framework.Show(r => result = r, "default");
        // Both conditions are needed: the state alone would not prove that a panel exists, nor the
        // panel that the framework knows of it.
        WaitUntil("the page to open", () => Framework.State == AdState.Showing && OpenPage is not null);
        // The page's own close reports "hidden" as this call does.
        using (var webView = new Engine.Android.AndroidJavaClass(Vantrel.CrossPromo.MoreGamesController.WebViewClassName))
            webView.CallStatic(Vantrel.CrossPromo.MoreGamesController.HideMethod);
        WaitUntil("the show to finish", () => result is not null);

        var finished = Assert.IsType<MoreGamesResult>(result);
        Assert.True(finished.WasSuccess);
        Assert.Equal("default", finished.Placement);
        Assert.Equal(typeof(CrossPromoMoreGamesProvider), finished.ProviderType);
    }

    [Fact]
    public void A_full_screen_ad_over_the_page_hides_it_and_the_page_comes_back_after()
    {
        SupplyGames();
        Framework.Show(_ => { }, "default");
        WaitUntil("the page to open", () => Framework.State == AdState.Showing && OpenPage is not null);
        // Kept to tell a newly opened page from the old one made visible again; the ids must
        // differ at the end.
        var first = OpenPage!.AdId;

        Ads.RaiseEvent<FullscreenAdShownEvent>();
        // Hiding under another ad ends the show as Finished, so the return below is a fresh
        // opening and not a resumed one.
        WaitUntil("the page to be hidden", () => OpenPage is null && Framework.State == AdState.Finished);
        // Raising the framework's event does not by itself make the service report a full-screen
        // ad of its own.
        Assert.False(host.Service.IsFullscreenAdCurrentlyDisplayed());

        Ads.RaiseEvent<FullscreenAdHiddenEvent>();
        WaitUntil("the page to come back", () => Framework.State == AdState.Showing && OpenPage is not null);
        Assert.NotEqual(first, OpenPage!.AdId);
    }

    [Fact]
    public void Full_screen_events_while_the_page_is_not_shown_leave_it_alone()
    {
        SupplyGames();
        var ready = false;
        // A false outcome leaves ready unset, so a failed preparation shows up as a wait that does
        // not end in time.
        Framework.Prepare(outcome => ready = outcome, "default");
        WaitUntil("the unit to get ready", () => ready);

        Ads.RaiseEvent<FullscreenAdShownEvent>();
        Ads.RaiseEvent<FullscreenAdHiddenEvent>();
        // Gives a reaction that is put off to a later engine update the chance to happen before
        // its absence is checked.
        host.Step(1);

        Assert.Null(OpenPage);
        Assert.NotEqual(AdState.Showing, Framework.State);
        Assert.False(((Vantrel.CrossPromo.AdvertisementsProvider.MoreGames.MoreGamesController)Framework).IsShowing);
        Assert.False(host.Engine.Logs.Contains(LogType.Log, "Opening MoreGames"));
    }

    [Fact]
    public void The_provider_is_ready_once_the_unit_has_its_page_and_shows_fail_without_one()
    {
        SourceHarness.EnterMainThread();
        var provider = new CrossPromoMoreGamesProvider();
        // With no page supplied the failure is set before Show returns, so no wait is needed.
        provider.Show("default");
        Assert.Equal(AdState.ShowFailed, provider.State);

        // Preparing before the data exists is allowed: the provider stays in Preparing and turns
        // Ready when the games arrive, without a second Prepare.
        provider.Prepare("default");
        Assert.Equal(AdState.Preparing, provider.State);
        SupplyGames();
        WaitUntil("the provider to get ready", () => provider.State == AdState.Ready);

        Assert.True(provider.IsReady);
        // This read must come before the log check, since reading the property is what writes the
        // message.
        Assert.False(provider.IsOfflineFill);
        Assert.True(host.Engine.Logs.Contains(LogType.Log, "[CrossPromoMoreGamesProvider:IsOfflineFill] CrossPromo trying to check offlineFill for invalid ad type MoreGames currentPlacement= default"));
        Assert.Equal("default", provider.CurrentResult.Placement);
    }
}
