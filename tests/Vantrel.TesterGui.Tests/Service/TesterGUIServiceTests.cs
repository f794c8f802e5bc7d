/*
 * Runs the SDK on a headless engine and checks the tester overlay from outside: its panel list,
 * fill timing, stored visibility, shutdown and FPS commands. Each test calls Start on a
 * ServiceHost, usually opens the overlay, drives it by header clicks or service calls, then reads
 * the element tree, the captured logs, Prefs and PanelRecord. Prefs, PanelRecord and the
 * registered configuration are static, so a host must be disposed before another is built. Tests
 * that need a different configuration replace the default host before starting it.
 */
using Engine.Logging;
using Engine.Storage;
using Engine.UIToolkit;
using Vantrel.TesterGUI.Tests.Support;

namespace Vantrel.TesterGUI.Tests.Service;

public sealed class TesterGUIServiceTests : IDisposable
{
    /// <summary>
    /// Titles in the order a reader expects: case is ignored, so "alpha" stands between
    /// "Advertisements Tester" and "Application Metadata", and "FirebaseSDK" comes before "FPS
    /// Counter". A space sorts before letters, which puts "Firebase Remote Config" ahead of
    /// "FirebaseCrashlytics". A new listed panel needs its title here and in the shorter list of
    /// the visibility test.
    /// </summary>
    private static readonly string[] AllListed = ["Advertisements Tester", "alpha", "Application Metadata", "Basic App Info", "Beta", "Business Logic", "Cleanup", "Consent", "Console", "Console Log Files", "Core Module Versions", "Cross-Promotion", "Facebook", "Failing fill", "Firebase Remote Config", "FirebaseCrashlytics", "FirebaseSDK", "FPS Counter", "Google Mobile Ads", "Inspector", "LevelPlay", "Pattern Selector", "Slow", "Time", "User Journey"];

    /// <summary>
    /// xUnit makes a new instance of the class for each test, so this host is fresh per test; it is
    /// not readonly because some tests swap it for one with an edited configuration.
    /// </summary>
    private ServiceHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void OpeningListsEveryShownPanelOnceInTheReadersOrderAndClosingStoresTheState()
    {
        _host.Start();
        var events = new List<string>();
        _host.Service.OnVisibilityChanged += visible => events.Add("visible " + visible);
        _host.Service.Hidden += () => events.Add("hidden");

        _host.Open();

        Assert.True(_host.Service.IsVisible, _host.AllLogs());
        Assert.Equal(AllListed, _host.ListedPanels());
        Assert.Equal(1, Prefs.GetInt(TesterGUIConfigNode.VisibilityPrefsKey));
        Assert.Equal(["visible True"], events);
        // A panel whose constructor throws is logged and left out, while the others are still
        // listed. The double space is part of the expected message.
        Assert.True(_host.LogsContain(LogType.Error,
            "[TesterGUIService] Error while  creating foldout of type Vantrel.TesterGUI.Tests.Panels.ThrowingConstructorPanel: panel cannot be made."));
        // The fragment ends before the measured time, which differs from run to run.
        Assert.True(_host.LogsContain(LogType.Log,
            "[TesterGUI] not displaying 5 foldouts set to hidden in ConfigNode: LevelPlayDebugFoldout,  BasicInspectorFoldout,  CustomParameters,  HiddenPanel,  OtherHiddenPanel). Generation took "), _host.AllLogs());
        Assert.Equal($"TesterGUI started with {AllListed.Length} foldouts.", _host.Root.Q(UIObjectNames.StatusBar)!.Q<Label>()!.text);

        _host.Driver.Click(UIObjectNames.CloseButtonName);

        Assert.False(_host.Service.IsVisible);
        Assert.False(_host.Document!.Enabled);
        Assert.Equal(0, Prefs.GetInt(TesterGUIConfigNode.VisibilityPrefsKey));
        // Closing raises the visibility event first and Hidden second, and the first opening
        // raised just one event.
        Assert.Equal(["visible True", "visible False", "hidden"], events);

        _host.Open();
        Assert.True(_host.Service.IsVisible);
        Assert.Equal(AllListed, _host.ListedPanels());
        // Panel objects outlive a hide: the second opening lists the same titles without
        // constructing or initializing the recording panel again.
        Assert.Equal(1, PanelRecord.Created);
        Assert.Equal(1, PanelRecord.Initialized);
        Assert.Equal(1, Prefs.GetInt(TesterGUIConfigNode.VisibilityPrefsKey));
    }

    [Fact]
    public void TheVisibilityListMatchesShortTypeNamesOnly()
    {
        // The old host goes first because its Dispose unregisters the configuration resource and
        // closes Prefs; done after building the new host, that would take away what the new one
        // had just set up.
        _host.Dispose();
        // Replaces the whole status list. The two hidden panels are enabled by short name and
        // appear, "TimeFoldout" is disabled by short name and disappears, but the
        // namespace-qualified BetaPanel entry matches nothing, so "Beta" stays. From the 25
        // default titles, three go (Time, Console Log Files, Inspector) and two come, leaving 24.
        _host = new ServiceHost(node => node["enabledStatusConfiguration"]!["foldoutStatus"] = System.Text.Json.Nodes.JsonNode.Parse("""
            [ { "foldoutName": "HiddenPanel", "enabled": true }, { "foldoutName": "OtherHiddenPanel", "enabled": true },
              { "foldoutName": "Vantrel.TesterGUI.Tests.Panels.BetaPanel", "enabled": false }, { "foldoutName": "TimeFoldout", "enabled": false } ]
            """));
        _host.Start();

        _host.Open();

        Assert.Equal(["Advertisements Tester", "alpha", "Application Metadata", "Basic App Info", "Beta", "Business Logic", "Cleanup", "Consent", "Console", "Core Module Versions", "Cross-Promotion", "Facebook", "Failing fill", "Firebase Remote Config", "FirebaseCrashlytics", "FirebaseSDK", "FPS Counter", "Google Mobile Ads", "Hidden", "LevelPlay", "Other hidden", "Pattern Selector", "Slow", "User Journey"], _host.ListedPanels());
        // A panel marked off by default and missing from the list stays hidden too.
        Assert.True(_host.LogsContain(LogType.Log, "[TesterGUI] not displaying 6 foldouts set to hidden in ConfigNode: "), _host.AllLogs());
        foreach (var hidden in new[] { "ConsoleLogReplayFoldout", "TimeFoldout", "BasicInspectorFoldout", "CustomParameters", "InspectorFoldout", "LevelPlayDebugFoldout" })
            Assert.True(_host.LogsContain(LogType.Log, hidden), _host.AllLogs());
    }

    [Fact]
    public void APanelFillsAtItsFirstExpansionPerShowingAndTheLastExpandedOneOpensAgain()
    {
        _host.Start();
        _host.Open();
        Assert.Empty(PanelRecord.Fills);

        // Three clicks expand, collapse and expand again; only the first expansion fills, so one
        // entry is recorded.
        _host.ClickHeader("alpha");
        _host.ClickHeader("alpha");
        _host.ClickHeader("alpha");
        Assert.Equal(["alpha"], PanelRecord.Fills);
        Assert.Contains(_host.Panel("alpha").Query<Label>(), label => label.text == "alpha content");

        // Beta is expanded and collapsed, then the click on alpha collapses it too. Both are
        // closed at the hide, yet Beta was the last one expanded, so the next showing opens it and
        // fills it a second time.
        _host.ClickHeader("Beta");
        _host.ClickHeader("Beta");
        _host.ClickHeader("alpha");
        Assert.False(_host.Panel("alpha").value);
        _host.Service.Hide();
        _host.Open();

        Assert.True(_host.Panel("Beta").value);
        Assert.False(_host.Panel("alpha").value);
        Assert.Equal(["alpha", "Beta", "Beta"], PanelRecord.Fills);
    }

    [Fact]
    public void WithFillingAtOpeningEveryPanelFillsAtEachShowing()
    {
        _host.Dispose();
        // The enum is written as its number, the form the configuration node holds.
        _host = new ServiceHost(node => node["generalConfiguration"]!["fillContentMoment"] = (int)FillContentMoment.OnTesterGUIOpened);
        _host.Start();

        _host.Open();
        _host.ClickHeader("alpha");
        _host.Service.Hide();
        _host.Open();

        // Two showings give three recorded fills each; expanding alpha in between adds none, since
        // its content was already there.
        Assert.Equal(["alpha", "Beta", "Slow", "alpha", "Beta", "Slow"], PanelRecord.Fills);
    }

    /// <summary>
    /// The exception is caught around the fill: its message and stack trace become labels in that
    /// panel, it is logged as an ordinary message, and the overlay stays open.
    /// </summary>
    [Fact]
    public void AFailingFillShowsItsExceptionInThePanel()
    {
        _host.Start();
        _host.Open();

        _host.ClickHeader("Failing fill");

        var texts = _host.Panel("Failing fill").Query<Label>().Select(l => l.text).ToList();
        Assert.Contains("Exception when filling content:", texts);
        Assert.Contains("fill broke", texts);
        Assert.Contains("Stack Trace", texts);
        Assert.Equal(UIStyles.exceptionColor, _host.Panel("Failing fill").Query<Label>().First(l => l.text == "fill broke").resolvedStyle.color);
        Assert.True(_host.LogsContain(LogType.Log,
            "[TesterGUI:FillContent] Exception while getting foldout content for Failing fill: System.InvalidOperationException: fill broke"), _host.AllLogs());
        Assert.True(_host.Service.IsVisible);
    }

    /// <summary>
    /// The engine clock is moved inside the fill, so the reported duration is exact: 0.8 s reads as
    /// an 800ms warning, 0.01 s as a plain 10ms line, and 0.004 s is short enough to go unreported.
    /// Even the warning is logged with type Log.
    /// </summary>
    [Theory]
    [InlineData(0.8, LogType.Log, "[TesterGUI:FillContent] Warning : Foldout 'Slow' took 800ms to populate")]
    [InlineData(0.01, LogType.Log, "[TesterGUI:FillContent] Foldout 'Slow' took 10ms to populate")]
    [InlineData(0.004, LogType.Log, null)]
    public void ASlowFillIsReported(double seconds, LogType type, string? line)
    {
        _host.Start();
        _host.Open();
        // Set after the host is built, because preparing a host clears PanelRecord, this hook
        // included.
        PanelRecord.DuringSlowFill = () => _host.Engine.Clock.Advance(seconds);
        _host.Logs.Clear();

        _host.ClickHeader("Slow");

        Assert.Equal(["Slow"], PanelRecord.Fills);
        if (line is null)
            Assert.DoesNotContain(_host.Logs.Messages, m => m.Contains("Foldout 'Slow' took", StringComparison.Ordinal));
        else
            Assert.True(_host.LogsContain(type, line), _host.AllLogs());
    }

    [Fact]
    public void ShowingAtStartFollowsTheConfigurationAndTheStateLeftAtTheLastQuit()
    {
        _host.Dispose();
        _host = new ServiceHost(node => node["generalConfiguration"]!["showOnStartup"] = true);
        _host.Start();
        Assert.True(_host.Service.IsVisible);
    }

    [Fact]
    public void ARelaunchShowsTheOverlayLeftOpenAndNotOneLeftClosed()
    {
        _host.Start();
        Assert.False(_host.Service.IsVisible);
        _host.Open();

        // Restarting without hiding leaves the stored visibility at 1 in the kept data directory,
        // so the next start shows the overlay. Hiding first stores 0, and the run after that
        // starts closed.
        _host.Restart();
        _host.Start();
        Assert.True(_host.Service.IsVisible);

        _host.Service.Hide();
        _host.Restart();
        _host.Start();
        Assert.False(_host.Service.IsVisible);
    }

    [Fact]
    public void ADisabledTesterGuiDoesNotOpenAtStartButADirectRequestStillOpensIt()
    {
        _host.Dispose();
        _host = new ServiceHost(node =>
        {
            node["generalConfiguration"]!["showOnStartup"] = true;
            node["generalConfiguration"]!["disableTesterGUI"] = true;
        });
        _host.Start();
        Assert.False(_host.Service.IsVisible);

        // Disabling blocks only the automatic opening, even with showOnStartup set; an explicit
        // Show still works.
        _host.Open();
        Assert.True(_host.Service.IsVisible);
    }

    [Fact]
    public void CoreDeinitialisedWhileOpenClosesTheOverlayAndKeepsTheStoredState()
    {
        _host.Start();
        _host.Open();
        // Kept in a local because the host's Service property asks the running core and throws
        // when it finds none.
        var service = _host.Service;

        Core.Deinitialize();
        _host.Engine.Step(2);

        Assert.False(service.IsVisible);
        Assert.False(_host.Document!.Enabled);
        // Unlike the close button, which stores 0, a shutdown leaves 1.
        Assert.Equal(1, Prefs.GetInt(TesterGUIConfigNode.VisibilityPrefsKey));
        Assert.Equal(1, PanelRecord.Deinitialized);
    }

    [Fact]
    public void ARestartedCoreLeavesNoEarlierInstanceListening()
    {
        _host.Start();
        var service = _host.Service;
        var launcher = _host.Launcher;

        Assert.True(launcher.IsActive);
        Core.Deinitialize();
        _host.Engine.Step(2);
        Assert.False(launcher.IsActive);
        Core.Initialize();
        _host.Engine.WaitUntil("the SDK to start again", () => Core.IsInitialized, seen: () => _host.Engine.LogTail());

        // The run's delegates are inspected directly: a leftover subscription would keep an old
        // instance alive and reacting to the new run. Comparison is by reference, since old and
        // new services share a type.
        var run = Engine.EngineContext.Current.Local<Vantrel.Initialization.CoreRun>();
        var listeners = Targets(run.Deinitialized).Concat(Targets(run.InitializationSucceeded)).ToList();
        Assert.DoesNotContain(listeners, target => ReferenceEquals(target, service) || ReferenceEquals(target, launcher));
        // Shows that the listener list is really populated, so the absence check above cannot pass
        // on an empty one.
        Assert.Contains(listeners, target => ReferenceEquals(target, _host.Service));
    }

    /// <summary>
    /// A delegate without subscribers is null and yields an empty sequence; a static handler yields
    /// a null target.
    /// </summary>
    private static IEnumerable<object?> Targets(Delegate? listeners) => listeners?.GetInvocationList().Select(d => d.Target) ?? [];

    [Fact]
    public void TheFpsCommandsReachTheFpsCounter()
    {
        _host.Start();
        // Only what the commands log counts, not the other modules' start-up.
        _host.Logs.Clear();
        var counter = Core.GetService<FpsCounterService>()!;

        _host.Service.ShowFPSCounter();
        Assert.True(counter.IsVisible);
        _host.Service.PlaceFPSMarker("marker");
        Assert.Equal(FrameTimeBuffer.Marker, counter.Samples!.GetLastValue());
        _host.Service.SetFPSPosition(new Engine.UI.Rect(0.1f, 0.1f, 0.5f, 0.2f));
        var rect = counter.displayer!.CurrentRect;
        // The position is given as fractions of the 540×960 screen: 0.1 × 540 = 54, 0.1 × 960 =
        // 96, 0.5 × 540 = 270 and 0.2 × 960 = 192. Rounding absorbs float error.
        Assert.Equal((54f, 96f, 270f, 192f), (MathF.Round(rect.X), MathF.Round(rect.Y), MathF.Round(rect.Width), MathF.Round(rect.Height)));
        _host.Service.HideFPSCounter();
        Assert.False(counter.IsVisible);

        var errors = _host.Logs.Entries.Where(e => e.Type is LogType.Error or LogType.Warning).Select(e => e.Message + "\n" + e.StackTrace).ToArray();
        Assert.True(errors.Length == 0, string.Join("\n", errors));
    }
}
