/*
 * Guards the tester GUI's configuration node: the values in the built-in configuration text, their
 * agreement with the defaults in code, and the rules for showing the GUI at startup. Nodes are
 * either read from that text through TesterHost or created directly and adjusted. The startup
 * tests also write the visibility key in Prefs, which the node combines with its own flags.
 */
using Engine;
using Engine.Storage;
using Engine.UI;
using Vantrel.TesterGUI.Tests.Support;

namespace Vantrel.TesterGUI.Tests.Config;

public sealed class TesterGUIConfigNodeTests : IDisposable
{
    /// <summary>
    /// Created before and disposed after each test, so it surrounds the Prefs writes made below.
    /// </summary>
    private readonly TesterHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void TheBuiltInNodeHoldsTheDefaults()
    {
        var node = TesterHost.ReadNode(TesterHost.BuiltInConfigText);

        Assert.False(node.generalConfiguration.showOnStartup);
        Assert.False(node.generalConfiguration.disableTesterGUI);
        Assert.True(node.generalConfiguration.rememberStateBetweenSessions);
        Assert.Equal(FillContentMoment.OnFoldoutFirstExpanded, node.generalConfiguration.fillContentMoment);
        Assert.True(node.generalConfiguration.useFirebaseRemoteConfig);
        // Compares the whole sequence, so order and length count, and BottomRight has to appear
        // twice.
        Assert.Equal(
            [ScreenCorner.BottomLeft, ScreenCorner.BottomRight, ScreenCorner.TopRight, ScreenCorner.TopLeft, ScreenCorner.BottomRight],
            node.launcherConfiguration.sequence);
        Assert.Equal(0.2f, node.launcherConfiguration.cornerSize);
        Assert.Equal("TesterGUI_Layout", node.displayConfiguration.uxmlFileName);
        Assert.Equal("TesterGUI_PanelSettings", node.displayConfiguration.panelSettingsFileName);
        Assert.Equal(0.7f, node.displayConfiguration.backgroundOpacity);
        Assert.Equal(3000, node.console.bufferLength);
        // Order matters here, since later checks pick filters by index: 1 is "Advertisements" and
        // 4 is "the".
        Assert.Equal(["OrsekSelector", "Advertisements", ConsoleConfiguration.EngineName, "CrossPromotion", "the"],
            node.console.colorFilters.Select(filter => filter.filterString));
        Assert.All(node.console.colorFilters, filter => Assert.False(filter.enabled));
        Assert.Equal(new Color(0.6f, 0.4f, 0.8f, 1f), node.console.colorFilters[1].color.ToColor());
        Assert.Equal(new Rect(0.01f, 0.01f, 0.98f, 0.2f), node.fpsCounterSettings.initialRectNormalized.ToRect());
        // Looks for single entries rather than the full list, so further foldouts can be
        // configured without changing this test.
        Assert.Contains(node.enabledStatusConfiguration.foldoutStatus, status => status is { foldoutName: "ConsoleLogReplayFoldout", enabled: true });
        Assert.Contains(node.enabledStatusConfiguration.foldoutStatus, status => status is { foldoutName: "InspectorFoldout", enabled: true });
    }

    [Fact]
    public void TheBuiltInNodeReadsAsTheRecordsOwnDefaults()
    {
        // The same defaults exist twice, in the configuration text and in the class initialisers.
        // Changing one without the other fails here, for the values compared.
        var read = TesterHost.ReadNode(TesterHost.BuiltInConfigText);
        var made = new TesterGUIConfigNode();

        AssertSameColor(made.fpsCounterSettings.guidesColor, read.fpsCounterSettings.guidesColor);
        AssertSameColor(made.fpsCounterSettings.bgColor, read.fpsCounterSettings.bgColor);
        AssertSameColor(made.console.colorFilters[4].color, read.console.colorFilters[4].color);
        Assert.Equal(made.console.predefinedFilters, read.console.predefinedFilters);
        // Both spellings of the interface property must return the node's own settings object, not
        // a copy, so a change made through one is seen through the other.
        Assert.Same(read.fpsCounterSettings, ((IConfigProvider)read).FpsCounterSettings);
        Assert.Same(read.fpsCounterSettings, ((IConfigProvider)read).FPSCounterSettings);
    }

    [Fact]
    public void RemoteConfigurationDoesNotPatchTheNode()
    {
        Assert.False(new TesterGUIConfigNode().WantsExternalUpdates);
    }

    /// <summary>
    /// Only a stored 1 counts as open: a missing key, 0 and 2 all give false. With remembering off
    /// even a stored 1 is ignored.
    /// </summary>
    [Theory]
    [InlineData(null, true, false)]
    [InlineData(0, true, false)]
    [InlineData(2, true, false)]
    [InlineData(1, true, true)]
    [InlineData(1, false, false)]
    public void SavedStateNeedsTheStoredOneAndRemembering(int? stored, bool remember, bool expected)
    {
        // A null leaves the key unwritten, which is the case of a first run.
        if (stored is { } value) Prefs.SetInt(TesterGUIConfigNode.VisibilityPrefsKey, value);
        var node = new TesterGUIConfigNode();
        node.generalConfiguration.rememberStateBetweenSessions = remember;

        Assert.Equal(expected, node.SavedState);
    }

    /// <summary>
    /// Either showOnStartup or a GUI left open is enough, but disableTesterGUI overrides both. For
    /// example, false, false, true gives true, while true, true, true gives false.
    /// </summary>
    [Theory]
    [InlineData(false, false, false, false)]
    [InlineData(false, true, false, true)]
    [InlineData(false, false, true, true)]
    [InlineData(true, true, false, false)]
    [InlineData(true, false, true, false)]
    [InlineData(true, true, true, false)]
    public void ShouldShowOnStart(bool disabled, bool showOnStartup, bool leftOpen, bool expected)
    {
        // Works without setting rememberStateBetweenSessions because a new node has it on; were
        // that default turned off, the row with only leftOpen would fail.
        if (leftOpen) Prefs.SetInt(TesterGUIConfigNode.VisibilityPrefsKey, 1);
        var node = new TesterGUIConfigNode();
        node.generalConfiguration.disableTesterGUI = disabled;
        node.generalConfiguration.showOnStartup = showOnStartup;

        Assert.Equal(expected, node.ShouldShowOnStart);
    }

    /// <summary>
    /// Compares channel by channel with a small tolerance, because a colour read from text and one
    /// computed in code can differ in the last bits. Both arrays list r, g, b, a in the same order,
    /// so Zip pairs like with like.
    /// </summary>
    private static void AssertSameColor(ConfigColor expected, ConfigColor actual)
    {
        float[] want = [expected.r, expected.g, expected.b, expected.a];
        float[] got = [actual.r, actual.g, actual.b, actual.a];
        Assert.All(want.Zip(got), pair => Assert.Equal(pair.First, pair.Second, 1e-6f));
    }
}
