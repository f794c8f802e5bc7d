/*
 * Checks the overlay as a whole: loading its layout and panel settings, binding the controls,
 * opening and closing, and what it stores between openings. Each test starts a ServiceHost, after
 * Reconfigure if it needs other settings, then opens the overlay and reads the visual tree, the
 * preferences and the log. Several tests also watch EventSystem.Enabled and
 * DebugOptions.IsVisible, process-wide switches that the overlay turns off while open and must put
 * back.
 */
using System.Globalization;
using Engine.App;
using Engine.Devices;
using Engine.Input;
using Engine.Logging;
using Engine.Storage;
using Engine.UI;
using Engine.UIToolkit;
using Vantrel.TesterGUI.Tests.Support;

namespace Vantrel.TesterGUI.Tests.Document;

public sealed class OverlayDocumentTests : IDisposable
{
    /// <summary>
    /// Not readonly, because Reconfigure replaces it; Dispose then releases whichever host is
    /// current.
    /// </summary>
    private ServiceHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The overlay is asked for twice, yet the load failure is logged once and "Could not show"
    /// twice: the second attempt is refused without loading again. Missing panel settings are
    /// logged as Log, a missing layout as Error.
    /// </summary>
    [Theory]
    [InlineData("uxmlFileName", LogType.Error, "[TesterGUIDocumentHandler:CheckDocument] Failed to load UXML Layout.")]
    [InlineData("panelSettingsFileName", LogType.Log, "[TesterGUIDocumentHandler:CheckDocument] Failed to load panel settings.")]
    public void AMissingResourceKeepsTheOverlayClosedForTheRun(string field, LogType type, string line)
    {
        Reconfigure(node => node["displayConfiguration"]![field] = "No_Such_Resource");
        _host.Start();
        // Switched on first, so that the later check can tell a failed opening that leaves the
        // list alone from one that hides it.
        DebugOptions.IsVisible = true;

        _host.AskToOpenInVain();
        _host.AskToOpenInVain();

        Assert.True(DebugOptions.IsVisible);

        Assert.False(_host.Service.IsVisible);
        Assert.Equal(1, _host.Logs.Entries.Count(e => e.Type == type && e.Message.Contains(line, StringComparison.Ordinal)));
        Assert.Equal(2, _host.Logs.Entries.Count(e => e.Type == LogType.Error && e.Message.Contains("[TesterGUI] Could not show UI Document.", StringComparison.Ordinal)));
        Assert.True(EventSystem.Enabled);
    }

    [Theory]
    [InlineData("background")]
    [InlineData("CloseButton")]
    public void AFailingBindingTakesTheDocumentDownAgainAndALaterShowTriesAgain(string missing)
    {
        // Renaming one element in the real layout lets the document load but makes the binding
        // that looks for it throw.
        var layout = File.ReadAllText(Path.Combine(Engine.App.Application.DataPath, "Resources", "TesterGUI_Layout.uxml"))
            .Replace($"name=\"{missing}\"", "name=\"renamed\"", StringComparison.Ordinal);
        Reconfigure(node => node["displayConfiguration"]!["uxmlFileName"] = "Broken_Layout");
        Resources.Register("Broken_Layout", VisualTreeAsset.Parse(layout, "Broken_Layout")!);
        _host.Start();
        DebugOptions.IsVisible = true;

        _host.AskToOpenInVain();

        Assert.False(_host.Service.IsVisible);
        Assert.False(_host.Document!.Enabled);
        Assert.True(EventSystem.Enabled);
        Assert.True(DebugOptions.IsVisible);
        // A failed opening must not store the overlay as visible.
        Assert.False(Prefs.HasKey(TesterGUIConfigNode.VisibilityPrefsKey));
        Assert.True(_host.LogsContain(LogType.Error, "[TesterGUI] Exception System.InvalidOperationException"), _host.AllLogs());

        // Emptied so that the same error can only come from the second attempt. Unlike a missing
        // resource, a failed binding is tried again on each request.
        _host.Logs.Clear();
        _host.AskToOpenInVain();
        Assert.True(_host.LogsContain(LogType.Error, "[TesterGUI] Exception System.InvalidOperationException"), _host.AllLogs());
    }

    [Fact]
    public void WhileOpenTheCanvasesPointerRoutingAndTheDebugListAreOff()
    {
        _host.Start();
        DebugOptions.IsVisible = true;

        _host.Open();
        Assert.False(EventSystem.Enabled);
        Assert.False(DebugOptions.IsVisible);

        _host.Service.Hide();
        Assert.True(EventSystem.Enabled);
        Assert.True(DebugOptions.IsVisible);
    }

    /// <summary>
    /// Closing restores the state found at opening rather than simply switching routing on.
    /// </summary>
    [Fact]
    public void RoutingThatWasOffAtOpeningStaysOffAfterClosing()
    {
        _host.Start();
        EventSystem.Enabled = false;

        _host.Open();
        _host.Service.Hide();

        Assert.False(EventSystem.Enabled);
    }

    [Fact]
    public void TheWarningShowsWhileTheRoutingIsOnAndItsClickSwitchesItOff()
    {
        _host.Start();
        _host.Open();
        var warning = _host.Root.Q<Engine.UIToolkit.Button>(UIObjectNames.EventSystemActiveWarning)!;
        // The warning's state is read after 0.6 seconds of frames, not straight after the switch
        // changes.
        _host.Engine.StepSeconds(0.6f);
        Assert.Equal(DisplayStyle.None, warning.resolvedStyle.display);

        EventSystem.Enabled = true;
        _host.Engine.StepSeconds(0.6f);
        Assert.Equal(DisplayStyle.Flex, warning.resolvedStyle.display);

        // The click reaches the warning's own button while routing is on and switches it off; the
        // button then disappears again.
        _host.Driver.Click(warning);
        Assert.False(EventSystem.Enabled);
        Assert.True(_host.LogsContain(LogType.Log, "[TesterGUI] Disabled event system on gameObject : EventSystem"), _host.AllLogs());
        _host.Driver.TapKey(KeyCode.A);
        Assert.Equal(DisplayStyle.None, warning.resolvedStyle.display);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void EscapeClosesTheOverlayWhenTheBackButtonMayClose(bool allowClosingWithBack, bool closes)
    {
        Reconfigure(node => node["launcherConfiguration"]!["allowClosingWithBack"] = allowClosingWithBack);
        _host.Start();
        // Escape with the overlay closed must not open it.
        _host.Driver.TapKey(KeyCode.Escape);
        Assert.False(_host.Service.IsVisible);

        _host.Open();
        _host.Driver.TapKey(KeyCode.Escape);

        Assert.Equal(!closes, _host.Service.IsVisible);
        // The stored flag follows the overlay: 0 once Escape has closed it, 1 while it stays open.
        Assert.Equal(closes ? 0 : 1, Prefs.GetInt(TesterGUIConfigNode.VisibilityPrefsKey));
    }

    /// <summary>
    /// The same text is stored for both sliders. Split is held to 20 to 80 and dpi to 30 to 300, so
    /// "500" gives 80 and 300, and "-3" gives 20 and 30. Infinity ends at the upper bounds, while
    /// NaN, like nothing stored, falls back to 34 and 160.
    /// </summary>
    [Theory]
    [InlineData(null, 34f, 160f)]
    [InlineData("20", 20f, 20f)]
    [InlineData("500", 80f, 300f)]
    [InlineData("-3", 20f, 30f)]
    [InlineData("NaN", 34f, 160f)]
    [InlineData("Infinity", 80f, 300f)]
    public void StoredSplitAndDpiAreBroughtIntoTheSlidersRangesBeforeUse(string? stored, float split, float dpi)
    {
        if (stored is not null)
        {
            Prefs.SetString(PrefsParam<float>.GetKey(DocumentBinding.LayoutScaleKey), stored);
            Prefs.SetString(PrefsParam<float>.GetKey(DocumentBinding.DPIKey), stored == "20" ? "20" : stored);
        }

        _host.Start();
        _host.Open();

        Assert.Equal(split, _host.Root.Q<Slider>(UIObjectNames.ConsolePosSliderName)!.value);
        Assert.Equal(Length.Percent(split), _host.Root.Q(UIObjectNames.ToolbarPanelName)!.style.width.value);
        // The console takes what the toolbar leaves: a split of 34 gives it 66 percent.
        Assert.Equal(Length.Percent(100 - split), _host.Root.Q(UIObjectNames.OutputPanelName)!.style.width.value);
        // For "20" the row's own dpi is not used: 20 lies below the slider's lower bound, so 30 is
        // expected.
        var expectedDpi = stored == "20" ? 30f : dpi;
        Assert.Equal(expectedDpi, _host.Root.Q<Slider>(UIObjectNames.ScreenScaleSliderName)!.value);
        Assert.Equal(expectedDpi, _host.Document!.panelSettings!.referenceDpi);
    }

    [Fact]
    public void MovingTheSlidersStoresAndAppliesTheirValues()
    {
        _host.Start();
        _host.Open();

        _host.Root.Q<Slider>(UIObjectNames.ConsolePosSliderName)!.value = 60;
        _host.Root.Q<Slider>(UIObjectNames.ScreenScaleSliderName)!.value = 200;

        Assert.Equal(Length.Percent(60), _host.Root.Q(UIObjectNames.ToolbarPanelName)!.style.width.value);
        Assert.Equal(200, _host.Document!.panelSettings!.referenceDpi);
        Assert.Equal("Setting dpi: 200", _host.Root.Q(UIObjectNames.StatusBar)!.Q<Label>()!.text);
        // Closing and reopening shows that the values come back from the preferences and not just
        // from the sliders that were moved.
        _host.Service.Hide();
        _host.Open();
        Assert.Equal(60, _host.Root.Q<Slider>(UIObjectNames.ConsolePosSliderName)!.value);
        Assert.Equal(200, _host.Root.Q<Slider>(UIObjectNames.ScreenScaleSliderName)!.value);
        Assert.Equal("60", Prefs.GetString(PrefsParam<float>.GetKey(DocumentBinding.LayoutScaleKey)));
        // Parsed with the invariant culture, so the check does not depend on the machine's decimal
        // sign.
        Assert.Equal(200f, float.Parse(Prefs.GetString(PrefsParam<float>.GetKey(DocumentBinding.DPIKey)), CultureInfo.InvariantCulture));
    }

    [Fact]
    public void TheHeaderNamesTheAppAndTheBackgroundTakesTheConfiguredOpacity()
    {
        Reconfigure(node => node["displayConfiguration"]!["backgroundOpacity"] = 0.5);
        _host.Start();
        _host.Open();

        Assert.Equal(Engine.App.Application.ProductName + " " + Engine.App.Application.Version + " \n" + Engine.App.Application.Identifier + "  ",
            _host.Root.Q<Label>(UIObjectNames.AppHeaderLabel)!.text);
        // The configured opacity ends up as the alpha of a fixed dark grey.
        Assert.Equal(new Engine.Color(0.14f, 0.14f, 0.14f, 0.5f), _host.Root.Q(UIObjectNames.Background)!.resolvedStyle.backgroundColor);
    }

    /// <summary>
    /// Call it before Start, since it throws away the current host with everything done on it. The
    /// old host is disposed before the new one is made, so the two never overlap.
    /// </summary>
    private void Reconfigure(Action<System.Text.Json.Nodes.JsonObject> edit)
    {
        _host.Dispose();
        _host = new ServiceHost(edit);
    }
}
