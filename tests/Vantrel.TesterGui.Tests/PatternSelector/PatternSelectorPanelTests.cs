/*
 * Tests the Pattern Selector panel against a started SDK, from the text of one pattern to the
 * sections for loaded ad units and the simulated purchases. OpenWithLoadedUnit is the usual way
 * in: it starts the host, waits for the interstitial's parameters, then opens the panel and its
 * section. The tests then change state through the parameters, the pattern player or buttons and
 * read the labels again. PatternSelectorBase.ParameterDict and its update notification are static,
 * so they are shared beyond a single panel.
 */
using System.Text.Json.Nodes;
using Engine.Logging;
using Engine.UIToolkit;
using Vantrel.Advertisements;
using Vantrel.Advertisements.Selectors;
using Vantrel.Advertisements.Selectors.PatternSelector;
using Vantrel.BusinessLogic;
using Vantrel.CrossPromo;
using Vantrel.TesterGUI.Tests.Support;

namespace Vantrel.TesterGUI.Tests.PatternSelector;

public sealed class PatternSelectorPanelTests : IDisposable
{
    private const string PanelName = "Pattern Selector";

    /// <summary>
    /// Not readonly, because one test swaps in a host with another configuration; Dispose then
    /// releases whichever host is current.
    /// </summary>
    private ServiceHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Looked up on each access, so that after a reopening or a change of host the tests read the
    /// foldout now on screen.
    /// </summary>
    private Foldout Panel => _host.Panel(PanelName);

    /// <summary>
    /// The index counts from zero, so 1 in "mcm" marks the c, while 5 lies past the end of "cc" and
    /// marks nothing. The name at the end comes from the step argument and not from the letters, as
    /// "cc" with Bidding shows.
    /// </summary>
    [Theory]
    [InlineData("mcm", 1, PatternEntry.CrossPromotion, "m [<color=green>c</color>] m  CrossPromotion")]
    [InlineData("mb", 0, PatternEntry.Mediation, "[<color=green>m</color>] b  Mediation")]
    [InlineData("cc", 5, PatternEntry.Bidding, "c c  Bidding")]
    public void APatternShowsItsStepsWithTheCurrentOneMarked(string pattern, int index, PatternEntry step, string expected) =>
        Assert.Equal(expected, PatternSelectorFoldout.PatternText(pattern, index, step));

    [Fact]
    public void EachLoadedUnitShowsItsParametersAndItsCurrentPatternInBrackets()
    {
        var (unit, parameters) = OpenWithLoadedUnit();
        var section = Section(unit);

        Assert.Equal("Loaded Patterns:", Panel.Children().OfType<Label>().First().text);
        // The exact list also proves an absence: with both mechanisms off there is no row for the
        // payer pattern or the ecpm threshold.
        Assert.Equal(["Timeout", "Current Pattern Player", "DefaultPattern", "Payer Pattern Mechanism On", "Is Paying user", "Ecpm Mechanism On", "Persistence across sessions"], Captions(section));
        Assert.Equal(parameters.TimeoutMs + "ms", Value(section, "Timeout"));
        Assert.Equal("Default pattern", Value(section, "Current Pattern Player"));
        Assert.Equal("False", Value(section, "Payer Pattern Mechanism On"));
        var labels = OwnLabels(section);
        // Square brackets around "Pattern Default" mark the player in use. The trailing space
        // belongs to the text and is compared too.
        Assert.Equal("[Pattern Default] Index: 0 loop: True ", labels[0]);
        Assert.Equal("[<color=green>m</color>]  Mediation", labels[1]);
    }

    [Fact]
    public void ThePayerAndEcpmRowsAndThePayerPatternShowOnlyWithTheirMechanismOn()
    {
        var (unit, parameters) = OpenWithLoadedUnit();
        var loader = Assert.IsType<ParametersLoader>(parameters);
        var data = loader.GetSelectorDataOrDefault();
        data.payerPatternOn = true;
        data.ecpmOn = true;
        data.ecpmThreshold = 0.25f;
        loader.SelectorData = data;

        // Raised by hand, because the panel redraws on this notification. The section is looked up
        // afterwards so that the assertions read the redrawn state.
        parameters.ParametersChanged?.Invoke();

        var section = Section(unit);
        Assert.Equal(["Timeout", "Current Pattern Player", "DefaultPattern", "Payer Pattern Mechanism On", "Is Paying user", "Payer Pattern", "Ecpm Mechanism On", "Ecpm threshold", "Persistence across sessions"], Captions(section));
        Assert.Equal("0.25", Value(section, "Ecpm threshold"));
        // The payer player is drawn too, not as the current one.
        var headers = OwnLabels(section).Where(l => l.Contains("Pattern ", StringComparison.Ordinal)).ToList();
        // Both headers appear, but only the default one has brackets: switching the mechanism on
        // does not by itself make the payer pattern current.
        Assert.Equal(["[Pattern Default] Index: 0 loop: True ", "Pattern Payer Index: 0 loop: False "], headers);
    }

    [Fact]
    public void AdvancePlayerStepsThePatternAndRedrawsIt()
    {
        var (unit, parameters) = OpenWithLoadedUnit();
        var player = parameters.DefaultPatternPlayer!;
        var before = player.Index;

        _host.ClickInView(Section(unit).Button("Advance Player"));

        Assert.NotEqual(-1, before);
        // A looping pattern can return to the index it left, so the expected text uses the
        // player's index after the click instead of requiring a different one.
        Assert.Equal($"[Pattern Default] Index: {player.Index} loop: True ", OwnLabels(Section(unit))[0]);
    }

    [Fact]
    public void SimulatePurchaseAndClearPurchaseStatusSitBehindConfirmationsAndReport()
    {
        OpenWithLoadedUnit();
        var purchases = Core.GetService<BusinessLogicService>()!.IapRevenueTracking!;
        // Looks at direct children only; the button that simulates a purchase must not be
        // reachable without first unfolding its confirmation.
        Assert.DoesNotContain(Panel.Children().OfType<Button>(), b => b.text.StartsWith("Simulate", StringComparison.Ordinal));

        Confirm(PatternSelectorFoldout.SimulatePurchaseTitle);

        Assert.True(purchases.WasPurchaseMade);
        Assert.Contains(Panel.Children().OfType<Label>(), l => l.text == "This user has just spent 2usd");
        Assert.True(_host.LogsContain(LogType.Log, "[Pattern Selector] This user has just spent 2usd"), _host.AllLogs());

        Confirm(PatternSelectorFoldout.ClearPurchaseStatusTitle);

        Assert.False(purchases.WasPurchaseMade);
        // The second report is added below the first, so the latest message is the last label.
        Assert.Equal("Paying user flag cleared.", Panel.Children().OfType<Label>().Last().text);
    }

    [Fact]
    public void WithoutLoadedPatternsThePanelExplainsWhyAndOffersNoPurchase()
    {
        // The host made with the instance is released before the replacement starts, and the field
        // then holds the new one for Dispose.
        _host.Dispose();
        _host = new ServiceHost(editConfig: NoUnitPrepares);
        _host.Start();
        _host.Open();
        _host.ClickHeader(PanelName);

        // The dictionary is static, so this first establishes that no entry from elsewhere could
        // fill the panel.
        Assert.Empty(PatternSelectorBase.ParameterDict);
        Assert.Equal(["No patterns loaded", "This can happen when no ad units were prepared (list populates when an ad unit starts to load."],
            Panel.Children().OfType<Label>().Select(l => l.text));
        // Confirmations and unit sections are both foldouts directly in the panel, so having none
        // rules out the purchase actions as well.
        Assert.Empty(Panel.Children().OfType<Foldout>());
    }

    [Fact]
    public void AfterCloseAndReopenANotificationRedrawsOnlyTheNewestSections()
    {
        var (unit, parameters) = OpenWithLoadedUnit();
        var player = parameters.DefaultPatternPlayer!;
        // Taken with the panel open once. Each reopening must remove as many listeners as it adds;
        // a panel that left one behind would raise a count by three after the loop.
        var counts = (Listeners(PatternSelectorBase.ParameterDictUpdated), Listeners(parameters.ParametersChanged), Listeners(player.OnStepChanged));
        // Keeps a label from the first showing, to check later that its replaced section no longer
        // reacts.
        var oldHeader = Section(unit).Children().OfType<Label>().First();

        for (var i = 0; i < 3; i++)
        {
            _host.Service.Hide();
            _host.Open();
            // The panel may come back already unfolded, and a click on its header would then fold
            // it again.
            if (!Panel.value)
                _host.ClickHeader(PanelName);
        }

        Assert.Equal(counts, (Listeners(PatternSelectorBase.ParameterDictUpdated), Listeners(parameters.ParametersChanged), Listeners(player.OnStepChanged)));
        var shownBefore = oldHeader.text;
        player.AdvanceStep();
        Assert.Equal(shownBefore, oldHeader.text);
        Assert.Equal($"[Pattern Default] Index: {player.Index} loop: True ", OwnLabels(Section(unit))[0]);
    }

    /// <summary>
    /// A delegate without handlers is null and counts as 0; otherwise each subscribed handler
    /// counts once.
    /// </summary>
    private static int Listeners(Delegate? handlers) => handlers?.GetInvocationList().Length ?? 0;

    /// <summary>
    /// Switches off automatic preparation for every ad unit, so no selector loads parameters. A
    /// configuration without the expected nodes makes this throw instead of leaving units active
    /// unnoticed.
    /// </summary>
    private static void NoUnitPrepares(JsonObject config)
    {
        foreach (var row in config[AdvertisementsConfigNode.ConfigKey]!["adUnitConfigs"]!.AsArray())
            row!["autoPrepare"] = false;
    }

    /// <summary>Starts the SDK, waits until a unit's selector loaded its parameters, and opens the panel.</summary>
    private (AdUnit Unit, IPatternParameterProvider Parameters) OpenWithLoadedUnit()
    {
        _host.Start();
        // The parameters wait for remote values, which the device answers from its own thread.
        _host.Engine.WaitForAnswer("the interstitial's selector parameters", () => PatternSelectorBase.ParameterDict.ContainsKey(AdUnit.Interstitial), () => _host.Engine.LogTail(), () => _host.Device.FlushWorker());
        // Opened only after the parameters are there, so the first drawing already contains the
        // interstitial's section that is expanded below.
        _host.Open();
        _host.ClickHeader(PanelName);
        var parameters = PatternSelectorBase.ParameterDict[AdUnit.Interstitial];
        _host.Expand(Section(AdUnit.Interstitial));
        return (AdUnit.Interstitial, parameters);
    }

    /// <summary>
    /// Goes the way a user does: unfolds the confirmation with this title, then clicks its button.
    /// Single makes a missing or doubled confirmation fail the test here.
    /// </summary>
    private void Confirm(string title)
    {
        var confirmation = Panel.Children().OfType<Foldout>().Single(f => f.text == title);
        _host.Expand(confirmation);
        _host.ClickInView(confirmation.Button("Confirm"));
    }

    private Foldout Section(AdUnit unit) => Panel.Children().OfType<Foldout>().Single(f => f.text == unit.ToString());

    /// <summary>
    /// Gives the first label of each value box in drawing order; the second label is the value,
    /// which Value reads.
    /// </summary>
    private static List<string> Captions(Foldout section) =>
        section.Children().Where(e => e.ClassListContains(UIStyles.valueBoxClass)).Select(b => b.Q<Label>()!.text!).ToList();

    private static string Value(Foldout section, string caption) =>
        section.Children().Where(e => e.ClassListContains(UIStyles.valueBoxClass)).Single(b => b.Q<Label>()!.text == caption).Query<Label>()[1].text!;

    /// <summary>
    /// Labels inside value boxes are not direct children and are left out, which is why index 0 is
    /// the header of the default pattern.
    /// </summary>
    private static List<string> OwnLabels(Foldout section) => section.Children().OfType<Label>().Select(l => l.text!).ToList();
}
