/*
 * Opens the tester GUI's advertisements panel on a running host and checks what its foldouts show
 * and which calls their buttons make. The constructor starts the host, opens the GUI and expands
 * the panel, so each test begins with the unit sub-panels present. The configuration is altered so
 * that test providers take part and a unit becomes ready only when a test wants it, mostly through
 * MakeCurrent. The helpers at the end find elements by their position in the visual tree, so a
 * change to the panel's layout has to be followed there.
 */
using System.Text.Json.Nodes;
using Engine.Logging;
using Engine.UIToolkit;
using Vantrel.Advertisements;
using Vantrel.TesterGUI.Tests.Support;

namespace Vantrel.TesterGUI.Tests.Advertisements;

public sealed class AdvertisementsTesterTests : IDisposable
{
    private const string PanelName = "Advertisements Tester";
    /// <summary>
    /// The reflection name of a generic selector type with one type parameter, as the
    /// configuration's selectorType expects it; it must follow a rename or move of that class.
    /// </summary>
    private const string FirstReady = "Vantrel.TesterGUI.Tests.Advertisements.ReadyInOrderSelector`1";

    /// <summary>
    /// The configuration edit is passed at construction because it must be in place before Start
    /// creates the ad services. xUnit makes a new instance of this class for each test case, so no
    /// host is shared.
    /// </summary>
    private readonly ServiceHost _host = new(editConfig: AllowTestProviders);

    public AdvertisementsTesterTests()
    {
        // The order matters: the service must run before its GUI can open, and the panel's header
        // exists only once it is open.
        _host.Start();
        _host.Open();
        _host.ClickHeader(PanelName);
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Looked up on each use, because closing and reopening the GUI can put new elements in place
    /// of the old ones.
    /// </summary>
    private Foldout Panel => _host.Panel(PanelName);

    [Fact]
    public void EveryUnitHasASubPanelNamedByItsUnitNameOrElseItsTypeName()
    {
        // The probe result type is listed under its type name; the other types take the name from
        // GetAdUnitName.
        var expected = AdvertisementsService.GetAdResultTypes()
            .Select(t => t == typeof(IProbeAdResult) ? "IProbeAdResult" : Vantrel.Advertisements.AdvertisementsExtensions.GetAdUnitName(t))
            .ToList();

        Assert.Equal("Available ad units:", Panel.Children().OfType<Label>().First().text);
        // Trimmed because a header that is not ready ends in a space, as in "Rewarded ".
        Assert.Equal(expected, SubPanels().Select(f => f.text!.TrimEnd()));
        Assert.Contains("IProbeAdResult", expected);
        Assert.Contains("Banner", expected);
    }

    [Theory]
    [InlineData("Banner", true)]
    [InlineData("Rewarded", false)]
    [InlineData("IProbeAdResult", false)]
    public void OnlyTheUnitNamedBannerHidesAndDestroys(string unit, bool banner)
    {
        var sub = SubPanel(unit);

        var unitButtons = OwnButtons(sub);
        Assert.Equal(banner ? ["Show()", "Prepare()", "Hide()", "Destroy()"] : ["Show()", "Prepare()"], unitButtons);
        Assert.Equal(banner, OwnLabels(sub).Contains("Hide:"));
        // The log sits below the unit's buttons and labels, the status block last.
        var children = sub.Children().ToList();
        // LogLines and StatusBlock depend on this order: they take the first and the last foldout
        // of a sub-panel.
        Assert.IsType<Foldout>(children[^2]);
        Assert.StartsWith("Logs (", ((Foldout)children[^2]).text, StringComparison.Ordinal);
        Assert.StartsWith("Controller Status ", ((Foldout)children[^1]).text, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("Interstitial", "Auto prepare: Enabled", 0.8f)]
    [InlineData("Banner", "Auto prepare: Disabled", 1f)]
    public void ThePrepareButtonIsDimmedWhileTheUnitPreparesByItself(string unit, string label, float opacity)
    {
        // AllowTestProviders turns autoPrepare on for the interstitial row alone, which is why
        // that case expects the dimmed button.
        var sub = SubPanel(unit);

        Assert.Contains(label, OwnLabels(sub));
        Assert.Equal(opacity, sub.Button("Prepare()").resolvedStyle.opacity, 3);
    }

    [Fact]
    public void HeadersAndTheStatusLineTellTheUnitsReadinessAndItsActiveProvider()
    {
        var sub = SubPanel("Rewarded");
        _host.Expand(sub);
        var status = StatusBlock(sub);
        _host.Expand(status);
        // The status block is redrawn at intervals, not on each frame, so a test has to step time
        // before reading it.
        _host.Engine.StepSeconds(0.15f);

        Assert.Equal("Rewarded ", sub.text);
        Assert.Equal("Controller Status Rewarded ", status.text);
        Assert.Equal("No active provider: [Null] [State:Default]", StatusLine(status));

        // Has the test provider chosen without showing an ad, which the empty Shown list at the
        // end confirms.
        var provider = MakeCurrent<IRewardedAdResult, TestRewardedProvider>();
        _host.Engine.StepSeconds(0.15f);

        Assert.Equal("Rewarded Ready", sub.text);
        Assert.Equal("Controller Status Rewarded  Ready", status.text);
        Assert.Equal("Active provider: [Test]\n[Ready:True] [State:Ready]", StatusLine(status));
        var names = ProviderNames(status);
        Assert.Contains("LevelPlay", names.Keys);
        // Only the selected provider's name is coloured; the other keeps a background with zero
        // alpha.
        Assert.Equal(AdUnitControllerStatus<IRewardedAdResult>.SelectedProviderColor, names["Test"].resolvedStyle.backgroundColor);
        Assert.Equal(0f, names["LevelPlay"].resolvedStyle.backgroundColor.A);
        Assert.Equal(0.7f, names["Test"].resolvedStyle.opacity, 3);
        Assert.Empty(provider.Shown);
    }

    [Fact]
    public void AProviderRowDrivesThatProviderAloneWithItsOwnPlacementAndTheUnitButtonsUseDefault()
    {
        var sub = SubPanel("Rewarded");
        _host.Expand(sub);
        var status = StatusBlock(sub);
        _host.Expand(status);
        var provider = Controller<IRewardedAdResult>().Providers.OfType<TestRewardedProvider>().Single();
        // Any other provider will do here: it is there to show that the row's buttons leave it
        // alone.
        var levelPlay = Controller<IRewardedAdResult>().Providers.First(p => p is not TestRewardedProvider);
        var row = ProviderRow(status, "Test");

        _host.ClickInView(row.Button("Prepare"));
        _host.ClickInView(row.Button("Show"));

        // A provider's row passes the placement "testergui", which tells its calls apart from
        // those of the unit buttons, which pass "default".
        Assert.Equal(["testergui"], provider.Prepared);
        Assert.Equal(["testergui"], provider.Shown);
        Assert.NotEqual(AdState.Preparing, levelPlay.State);

        // Empties the list so that the next check sees only what the unit's button caused.
        provider.Prepared.Clear();
        _host.ClickInView(sub.Button("Prepare()"));
        _host.Engine.Step(3);

        Assert.Equal(["default"], provider.Prepared);
        Assert.Contains("→ Called: .Prepare(OnPrepare,\"default\");", LogLines(sub));
    }

    [Fact]
    public void AShowLogsTheCallAndTheRewardedResultInTheSubPanel()
    {
        var sub = SubPanel("Rewarded");
        _host.Expand(sub);
        var provider = MakeCurrent<IRewardedAdResult, TestRewardedProvider>();

        _host.ClickInView(sub.Button("Show()"));
        _host.Engine.Step(3);
        Assert.Equal(["default"], provider.Shown);
        // The result is reported when the ad closes, not when it is shown, so the callback line
        // appears only after this call and a few frames.
        provider.Close();
        _host.Engine.Step(3);

        var lines = LogLines(sub);
        Assert.Contains("→ Called: Show(OnShowResult,\"default\");", lines);
        var result = Assert.Single(lines, l => l.StartsWith("← ShowResult Callback: Rewarded WasRewarded:True Result: Result: WasSuccess: True WasRewarded: True", StringComparison.Ordinal));
        // The callback line ends with a time in seconds to two decimals, such as " (t=1.25s)", so
        // it is matched by pattern rather than by value.
        Assert.Matches(@" \(t=\d+\.\d\ds\)$", result);
    }

    [Fact]
    public void ThePrepareCallbackLineCarriesTheAnswer()
    {
        var sub = SubPanel("IProbeAdResult");
        _host.Expand(sub);
        // The provider is made ready first, so that the button's Prepare is answered with True.
        MakeCurrent<IProbeAdResult, TestProbeProvider>();

        _host.ClickInView(sub.Button("Prepare()"));
        _host.Engine.Step(2);

        Assert.Contains(LogLines(sub), l => l.StartsWith("← PrepareResult Callback for IProbeAdResult Ready : True (t=", StringComparison.Ordinal));
    }

    [Fact]
    public void TheStatusBlockRefreshesOnlyWhileItAndItsSubPanelAreOpen()
    {
        var sub = SubPanel("Rewarded");
        _host.Expand(sub);
        var status = StatusBlock(sub);
        _host.Expand(status);
        _host.Engine.StepSeconds(0.15f);
        // The same label object is read through the whole test, so its text shows whether a
        // refresh took place.
        var providerStatus = ProviderStatus(status, "Test");
        Assert.Equal("   Status: [PreInitialization]\n   [Ready:False]", providerStatus.text);

        // Closes the sub-panel while its status block stays open inside it. The wait that follows
        // is twice as long as the one that was enough for a refresh above, yet the old text must
        // remain.
        _host.ClickInView(sub.header);
        MakeCurrent<IRewardedAdResult, TestRewardedProvider>();
        _host.Engine.StepSeconds(0.3f);

        Assert.Equal("No active provider: [Null] [State:Default]", StatusLine(status));
        Assert.Equal("Controller Status Rewarded ", status.text);

        // Opening the sub-panel again resumes the refresh, which catches up with the state that
        // changed meanwhile.
        _host.ClickInView(sub.header);
        _host.Engine.StepSeconds(0.15f);

        Assert.Equal("Active provider: [Test]\n[Ready:True] [State:Ready]", StatusLine(status));
        Assert.Equal("   Status: [Ready]\n   [Ready:True]", providerStatus.text);

        // The opposite case: the sub-panel is open but the status block itself is closed, and that
        // alone must stop the refresh.
        _host.ClickInView(status.header);
        Controller<IRewardedAdResult>().Providers.OfType<TestRewardedProvider>().Single().Show("x");
        _host.Engine.StepSeconds(0.3f);
        Assert.Equal("   Status: [Ready]\n   [Ready:True]", providerStatus.text);
    }

    [Fact]
    public void AfterCloseAndReopenAStateChangeRedrawsOnlyTheNewestSubPanel()
    {
        var controller = Controller<IRewardedAdResult>();
        // The number of handlers before any reopening is the baseline. If an old sub-panel stayed
        // subscribed, the three rounds below would raise it.
        var listeners = controller.StateChanged?.GetInvocationList().Length ?? 0;
        var first = SubPanel("Rewarded");

        for (var i = 0; i < 3; i++)
        {
            _host.Service.Hide();
            _host.Open();
            // The panel may come back already expanded, and a click would then close it.
            if (!Panel.value)
                _host.ClickHeader(PanelName);
        }

        Assert.Equal(listeners, controller.StateChanged?.GetInvocationList().Length ?? 0);
        MakeCurrent<IRewardedAdResult, TestRewardedProvider>();
        Assert.Equal("Rewarded Ready", SubPanel("Rewarded").text);
        // The element from before the reopening keeps its old header, so the state change reached
        // only its replacement.
        Assert.Equal("Rewarded ", first.text);
    }

    [Fact]
    public void AUnitWithoutAControllerIsListedByNameAloneWithAnErrorLine()
    {
        // The foldout is built by hand under the real panel, because no controller serves this
        // result type.
        var source = (AdvertisementsFoldout)_host.Service.ToolFoldouts.Single(p => p.Name == PanelName);

        var unserved = new AdvertisementsControllerFoldout<IUnservedAdResult>(source, "Unserved");
        var element = Assert.IsType<Foldout>(unserved.GetVisualElement());

        Assert.Equal("Unserved", element.text);
        Assert.Empty(element.Children());
        Assert.Null(unserved.Status);
        Assert.True(_host.LogsContain(LogType.Error, "[AdvertisementsControllerFoldout`1:IUnservedAdResult] Controller was not returned"), _host.AllLogs());
        // A second request returns the same element rather than building another, even when there
        // was no controller.
        Assert.Same(element, unserved.GetVisualElement());
    }

    [Fact]
    public void AControllerLogListsTheUnitsEventsWhileItsFoldoutIsOpenAndFadesAfterEachLine()
    {
        var factory = new FoldoutFactory(NamedPanel.Create("Own panel"));
        var parent = factory.GetSubFoldout("Rewarded unit");
        // Created before MakeCurrent so that it hears the Ready event, which becomes the first of
        // the expected lines.
        using var log = new AdUnitControllerLogFoldout<IRewardedAdResult>(factory, parent, startOpen: true);
        parent.Add(log.root);
        // The log takes lines only while its parent foldout is open, so this has to come before
        // the events.
        parent.value = true;
        var provider = MakeCurrent<IRewardedAdResult, TestRewardedProvider>();

        Controller<IRewardedAdResult>().Show(_ => { }, "default");
        _host.Engine.Step(3);
        provider.Close();
        _host.Engine.Step(3);

        var lines = log.root.Children().Select(row => row.Query<Label>().Select(l => l.text!).ToList()).ToList();
        // Each row holds two labels, a time with three decimals such as "0.125s" and then the
        // text.
        Assert.All(lines, row => Assert.Matches(@"^\d+\.\d{3}s$", row[0]));
        Assert.Equal(["← Ready event", "← WillShow event", "← Showing event", "Finished Success:True Rewarded:True Clicked:False \nTestRewardedProvider"],
            lines.Select(row => row[1]));
        Assert.Equal($"Logs ({log.logCount})", log.root.text);
        // A new line brings the log back to nearly full opacity. One second later it has faded to
        // the minimum, compared with a margin of 0.02 because the fade moves in frame steps.
        Assert.InRange(log.root.style.opacity.value, 0.9f, 1f);
        _host.Engine.StepSeconds(1f);
        Assert.InRange(log.root.style.opacity.value, AdUnitControllerLogFoldout<IRewardedAdResult>.MinimumLogOpacity - 0.02f, AdUnitControllerLogFoldout<IRewardedAdResult>.MinimumLogOpacity + 0.02f);

        // With the parent closed, Log is ignored and the count stays as it was, but Clear still
        // empties the rows.
        parent.value = false;
        var count = log.logCount;
        log.Log("while closed");
        Assert.Equal(count, log.logCount);
        log.Clear();
        Assert.Empty(log.root.Children());
        Assert.Equal("Clear", Assert.Single(log.root.header.Query<Button>()).text);
    }

    /// <summary>
    /// The leading "I" and the trailing "AdResult" are cut, so IBannerAdResult becomes "Banner".
    /// The method is static on a generic class, so IBannerAdResult as type argument only serves to
    /// reach it; the type to shorten is the parameter.
    /// </summary>
    [Theory]
    [InlineData(typeof(IBannerAdResult), "Banner")]
    [InlineData(typeof(IInterstitialAdResult), "Interstitial")]
    [InlineData(typeof(IProbeAdResult), "Probe")]
    [InlineData(typeof(IUnservedAdResult), "Unserved")]
    public void TheStatusBlockShortensTheResultTypeName(Type resultType, string expected) =>
        Assert.Equal(expected, AdUnitControllerStatus<IBannerAdResult>.ShortUnitName(resultType));

    /// <summary>
    /// Edits the built configuration in place. Every ad unit row gets the same selector, and the
    /// automatic preparations after an ad finishes or a preparation fails are switched off, so that
    /// the providers' recorded calls come from the tests' own actions.
    /// </summary>
    private static void AllowTestProviders(JsonObject config)
    {
        var node = config[AdvertisementsConfigNode.ConfigKey]!.AsObject();
        node["enableSelectorLocking"] = false;
        node["useDummyProvidersOnDevice"] = true;
        foreach (var row in node["adUnitConfigs"]!.AsArray().Select(r => r!.AsObject()))
        {
            // Interstitial is the one unit left preparing by itself;
            // ThePrepareButtonIsDimmedWhileTheUnitPreparesByItself needs one of each kind.
            var auto = (string?)row["adUnitResultType"] == "IInterstitialAdResult";
            row["selectorType"] = FirstReady;
            row["autoPrepare"] = auto;
            row["autoPrepareOnFinished"] = false;
            row["autoRetryOnPrepareFailed"] = false;
        }
    }

    /// <summary>
    /// Needs a running host and a result type that has a controller; the null-forgiving marks state
    /// this rather than check it.
    /// </summary>
    private static AdUnitController<T> Controller<T>()
        where T : class, IAdResult =>
        (AdUnitController<T>)Core.GetService<IAdvertisementsService>()!.GetAdUnitController<T>()!;

    /// <summary>Readies the unit's test provider and lets the controller choose it.</summary>
    private TProvider MakeCurrent<T, TProvider>()
        where T : class, IAdResult
        where TProvider : TestAdProvider<T>
    {
        var controller = Controller<T>();
        var provider = controller.Providers.OfType<TProvider>().Single();
        // Readied before Prepare, because the choice is made among providers that are ready. The
        // assertion below stops the test here if another provider was chosen.
        provider.MakeReady();
        controller.Prepare("select");
        _host.Engine.Step(3);
        Assert.Same(provider, controller.CurrentProvider);
        return provider;
    }

    private List<Foldout> SubPanels() => Panel.Children().OfType<Foldout>().ToList();

    /// <summary>
    /// Accepts both forms of the header, "Rewarded " and "Rewarded Ready", so a sub-panel can be
    /// found whatever its state. Single fails the test if two units share a name.
    /// </summary>
    private Foldout SubPanel(string unit) => SubPanels().Single(f => f.text!.TrimEnd() == unit || f.text == unit + " Ready");

    private static Foldout StatusBlock(Foldout sub) => sub.Children().OfType<Foldout>().Last();

    private static string StatusLine(Foldout status) => status.Children().OfType<Label>().First().text!;

    /// <summary>
    /// Looks at direct children only, which leaves out the buttons inside the nested log and status
    /// foldouts.
    /// </summary>
    private static List<string> OwnButtons(Foldout sub) => sub.Children().OfType<Button>().Select(b => b.text).ToList();

    private static List<string> OwnLabels(Foldout sub) => sub.Children().OfType<Label>().Select(l => l.text!).ToList();

    /// <summary>
    /// The first foldout is the log. Its labels are searched at any depth and filtered by style
    /// class, which leaves out labels of other kinds.
    /// </summary>
    private static List<string> LogLines(Foldout sub) =>
        sub.Children().OfType<Foldout>().First().Query<Label>(className: UIStyles.logLabel).Select(l => l.text!).ToList();

    /// <summary>The provider name labels of the block, by their text.</summary>
    private static Dictionary<string, Label> ProviderNames(Foldout status)
    {
        // Child 0 is the status line, followed by three elements for each provider: name, button
        // row, status. The names are therefore at 1, 4, 7 and so on, where the index modulo 3 is
        // 1. Two providers with the same name would make ToDictionary throw.
        var children = status.Children().ToList();
        return children.Select((e, i) => (e, i)).Where(p => p.i > 0 && p.i % 3 == 1).ToDictionary(p => ((Label)p.e).text!, p => (Label)p.e);
    }

    private static VisualElement ProviderRow(Foldout status, string name)
    {
        var children = status.Children().ToList();
        // The button row comes directly after the name label: a name at 4 has its row at 5.
        return children[children.IndexOf(ProviderNames(status)[name]) + 1];
    }

    private static Label ProviderStatus(Foldout status, string name)
    {
        var children = status.Children().ToList();
        // The status label is the third of the provider's elements, two after the name: a name at
        // 4 has its status at 6.
        return (Label)children[children.IndexOf(ProviderNames(status)[name]) + 2];
    }
}
