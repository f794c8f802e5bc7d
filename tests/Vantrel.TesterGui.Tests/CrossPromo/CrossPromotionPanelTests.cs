/*
 * Clicks through the cross-promotion panel as a tester would and reads the answers from the labels
 * it adds and from the log. The constructor starts the service, opens the overlay and expands the
 * panel, so each test begins with its controls in reach. Tests that need an ad first put one into
 * a unit's queue with HouseAds.Fill; the others rely on the queues being empty. Web view events
 * arrive from the device's thread, so tests wait for those lines instead of reading them at once.
 */
using System.Text.Json.Nodes;
using Engine.Logging;
using Engine.UIToolkit;
using TestSupport;
using Vantrel.CrossPromo;
using Vantrel.TesterGUI.Tests.Support;

namespace Vantrel.TesterGUI.Tests.CrossPromo;

public sealed class CrossPromotionPanelTests : IDisposable
{
    private const string PanelName = "Cross-Promotion";

    /// <summary>
    /// The two extra queues are configured before the service starts; they appear in the placement
    /// list after "default" and "offline".
    /// </summary>
    private readonly ServiceHost _host = new(editConfig: config => config[CrossPromoConfigNode.ConfigKey]!["additionalQueues"] = new JsonArray("shop", "level_end"));

    public CrossPromotionPanelTests()
    {
        _host.Start();
        _host.Open();
        _host.ClickHeader(PanelName);
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Looked up anew on each use, so after the overlay is closed and reopened it gives the new
    /// panel. A test that needs the earlier one must keep its own reference.
    /// </summary>
    private Foldout Panel => _host.Panel(PanelName);

    /// <summary>
    /// Only four units have a name. Other members and values outside the enum, such as 42, give
    /// "Unknown" rather than an exception.
    /// </summary>
    [Theory]
    [InlineData(AdUnit.Banner, "Banner")]
    [InlineData(AdUnit.Interstitial, "Interstitial")]
    [InlineData(AdUnit.Rewarded, "Rewarded")]
    [InlineData(AdUnit.MoreGames, "More Games")]
    [InlineData(AdUnit.EmbeddedSquare, "Unknown")]
    [InlineData(AdUnit.InteractiveIcon, "Unknown")]
    [InlineData((AdUnit)42, "Unknown")]
    public void UnitsAreNamedForTheTester(AdUnit unit, string name) => Assert.Equal(name, CrossPromoTesterGUIFoldout.GetAdUnitName(unit));

    [Fact]
    public void ThePanelOffersThePlacementsThenAShowAndACheckPerUnit()
    {
        // Labels, dropdown and buttons are compared by type, so the order within each type is
        // fixed but not how the types are interleaved.
        Assert.Equal(["Placement", "Show ads", "Check availability"], Panel.Children().OfType<Label>().Select(l => l.text));
        var placements = Panel.Children().OfType<DropdownField>().Single();
        Assert.Equal(["default", "offline", "shop", "level_end"], placements.choices);
        Assert.Equal("default", placements.value);
        Assert.Equal(["Show Rewarded", "Show Interstitial", "Show Banner", "Hide Banner", "Show More Games",
            "Check Rewarded Availability", "Check Interstitial Availability", "Check Banner Availability", "Check More Games Availability"],
            Panel.Children().OfType<Button>().Select(b => b.text));
    }

    [Fact]
    public void AvailabilityIsAskedOfTheChosenPlacement()
    {
        Assert.False(NetworkHandler.Offline);
        // The only entry is aimed at the offline queue, so the same question must give True for
        // "offline" and False for "default".
        HouseAds.Fill(AdUnit.Interstitial, HouseAds.Entry("only-offline", CrossPromoConfigNode.OfflineQueueName));
        var placements = Panel.Children().OfType<DropdownField>().Single();

        placements.value = "offline";
        Click("Check Interstitial Availability");
        placements.value = "default";
        Click("Check Interstitial Availability");

        Assert.Equal(["[CrossPromo] Interstitial available? True", "[CrossPromo] Interstitial available? False"], Lines("[CrossPromo] Interstitial"));
        // The log must hold exactly two such lines, so an answer logged twice fails even when the
        // panel looks right.
        Assert.Equal(2, _host.Logs.Messages.Count(m => m.StartsWith("[CrossPromo] Interstitial available? ", StringComparison.Ordinal)));
    }

    /// <summary>
    /// The queues are left unfilled. "No banner" answers the show button and "No Banner" the hide
    /// button; the comparison is case-sensitive, so the two can't be swapped.
    /// </summary>
    [Theory]
    [InlineData("Show Rewarded", "Rewarded: no ad")]
    [InlineData("Show More Games", "More Games: no ad")]
    [InlineData("Show Banner", "No banner")]
    [InlineData("Hide Banner", "No Banner")]
    public void WithoutAnAdTheButtonSaysSoInThePanelAndTheLog(string button, string line)
    {
        Click(button);

        Assert.Equal(line, Panel.Children().OfType<Label>().Last().text);
        Assert.True(_host.LogsContain(LogType.Log, line), _host.AllLogs());
    }

    [Fact]
    public void AShownRewardedWritesItsLineInThePanelAndTheLog()
    {
        HouseAds.Fill(AdUnit.Rewarded, HouseAds.Entry("reward"));

        Click("Show Rewarded");
        _host.WaitUntil("the panel's line", () => Lines(CrossPromoTesterGUIFoldout.Tag).Count > 0);

        Assert.Equal(["[CrossPromoTesterGUI] Rewarded Shown"], Lines(CrossPromoTesterGUIFoldout.Tag));
        Assert.True(_host.LogsContain(LogType.Log, "[CrossPromoTesterGUI] Rewarded Shown"), _host.AllLogs());
    }

    [Fact]
    public void ShowBannerTakesTheBannersOwnPlacementAndHideBannerHidesIt()
    {
        HouseAds.Fill(AdUnit.Banner, HouseAds.Entry("strip"));
        // The entry was filled for "default", so a banner that followed the dropdown would find
        // nothing in "offline".
        Panel.Children().OfType<DropdownField>().Single().value = "offline";

        Click("Show Banner");
        WaitForLine("[CrossPromoTesterGUI] Banner Shown");
        Click("Hide Banner");
        WaitForLine("[CrossPromoTesterGUI] Banner Hidden");
        // A few more frames give a second "Banner Hidden" line the chance to appear before Single
        // checks that there is just one.
        _host.Engine.Step(3);

        Assert.Single(Lines("[CrossPromoTesterGUI] Banner Hidden"));
        Assert.Equal("[CrossPromoTesterGUI] Banner Shown", Lines(CrossPromoTesterGUIFoldout.Tag)[0]);
    }

    [Fact]
    public void AfterCloseAndReopenTheEarlierFillsHandlersWriteNothing()
    {
        HouseAds.Fill(AdUnit.Banner, HouseAds.Entry("strip"));
        Click("Show Banner");
        WaitForLine("[CrossPromoTesterGUI] Banner Shown");
        // Kept because Panel will find a different foldout after reopening, and the old one must
        // be checked for late lines too.
        var firstPanel = Panel;

        _host.Service.Hide();
        _host.Open();
        // A header click toggles the panel, so it is clicked only if the reopened one is closed;
        // otherwise the click would fold it away.
        if (!Panel.value)
            _host.ClickHeader(PanelName);
        Click("Hide Banner");
        // Proves an absence, so it runs on for thirty default frame times and flushes the device's
        // worker after each frame; an event still waiting there would otherwise slip past the
        // check.
        _host.Engine.StepSecondsWithout("a line from the earlier panel", () => Lines(CrossPromoTesterGUIFoldout.Tag).Count > 0, 30 * HeadlessHost.DefaultDelta,
            afterFrame: () => _host.Device.FlushWorker());

        Assert.Empty(Lines(CrossPromoTesterGUIFoldout.Tag));
        Assert.DoesNotContain(firstPanel.Children().OfType<Label>(), l => l.text == "[CrossPromoTesterGUI] Banner Hidden");
        Assert.False(_host.LogsContain(LogType.Log, "[CrossPromoTesterGUI] Banner Hidden"), _host.AllLogs());
    }

    /// <summary>
    /// Single throws unless exactly one button has this text, so a renamed button fails here and
    /// not in a later wait.
    /// </summary>
    private void Click(string button) => _host.ClickInView(Panel.Children().OfType<Button>().Single(b => b.text == button));

    private List<string> Lines(string prefix) =>
        Panel.Children().OfType<Label>().Select(l => l.text ?? "").Where(t => t.StartsWith(prefix, StringComparison.Ordinal)).ToList();

    /// <summary>The device reports the web views' events from its own thread.</summary>
    private void WaitForLine(string line) =>
        _host.WaitUntil($"the panel's line \"{line}\"", () => Lines(CrossPromoTesterGUIFoldout.Tag).Contains(line),
            () => "the panel's lines " + string.Join(" | ", Lines(CrossPromoTesterGUIFoldout.Tag)));
}
