/*
 * Checks the Console panel, whose controls drive the separate output panel that lists log
 * messages. The constructor starts the host, opens the overlay and expands the panel, so each test
 * begins with its controls in view. Tests operate a control, then read the output panel's state,
 * the status bar or the stored preferences. Console and Panel are looked up through the host on
 * each use, so after a restart they reach the new run's objects.
 */
using Engine.Storage;
using Engine.UIToolkit;
using Vantrel.TesterGUI.Tests.Support;
using Button = Engine.UIToolkit.Button;

namespace Vantrel.TesterGUI.Tests.Foldouts;

public sealed class ConsolePanelTests : IDisposable
{
    private readonly ServiceHost _host = new();

    public ConsolePanelTests()
    {
        _host.Start();
        _host.Open();
        _host.ClickHeader("Console");
    }

    public void Dispose() => _host.Dispose();

    private OutputPanel Console => _host.Service.console!;

    private Foldout Panel => _host.Panel("Console");

    private string Status => _host.Root.Q(UIObjectNames.StatusBar)!.Q<Label>()!.text ?? "";

    private Toggle ToggleNamed(string text) => Panel.Query<Toggle>().First(t => t.text == text);

    private void Click(string text) => _host.ClickInView(Panel.Query<Button>().Single(b => b.text == text));

    [Fact]
    public void TheButtonsClearHalveAndCopyWithTheirStatusTexts()
    {
        // Clicking steps frames, and lines logged in them arrive after the action.
        var lastBeforeClear = Console.allMessages.list[^1].sequenceNumber;
        Click("Clear");
        Assert.Equal("Cleared console", Status);
        // Compares sequence numbers instead of expecting an empty list, because new lines may
        // already have arrived.
        Assert.DoesNotContain(Console.allMessages.list, m => m.sequenceNumber <= lastBeforeClear);
        Click("Clear half of messages");
        // So soon after a clear there are too few messages to halve, and the button says so in the
        // status bar.
        Assert.Equal("Not enough messages", Status);

        for (var i = 0; i < 40; i++)
            Engine.Logging.Debug.Log("filler");
        var before = Console.allMessages.Count;
        var oldest = Console.allMessages[0].sequenceNumber;
        Click("Clear half of messages");
        Assert.Equal("Cleared half of messages", Status);
        // With 41 messages starting at number 100, the oldest one left must be numbered from 120
        // to 141, as 41 / 2 is 20 in integer division. The spread leaves room for lines logged
        // while the click steps frames.
        Assert.InRange(Console.allMessages[0].sequenceNumber, oldest + (before / 2), oldest + before);
        Assert.Contains(Console.allMessages.list, m => m.message == "filler");

        Click("Copy to clipboard");
        Assert.Equal("Copied Console to Clipboard", Status);
        Assert.Contains("filler", Engine.Devices.Clipboard.Text, StringComparison.Ordinal);
    }

    [Fact]
    public void ShowConsoleAndAutoScrollDriveTheOutputPanel()
    {
        ToggleNamed("Show console").value = false;
        Assert.False(Console.IsVisible);
        Assert.Equal(DisplayStyle.None, _host.Root.Q(UIObjectNames.OutputPanelName)!.style.display.value);

        ToggleNamed("Auto scroll").value = false;
        Assert.False(Console.autoScroll);
    }

    [Fact]
    public void LineNumbersAndCaseAreStoredAndComeBackInTheNextRun()
    {
        ToggleNamed("Line numbers").value = true;
        ToggleNamed("Case insensitive").value = true;
        Assert.True(Console.lineConfig.lineNumbers);
        // The single "Line numbers" toggle is stored under two keys, and both must be written.
        // Booleans are stored as the text "True".
        Assert.Equal("True", Prefs.GetString(PrefsParam<bool>.GetKey(ConsoleFoldout.LineNumbersKey)));
        Assert.Equal("True", Prefs.GetString(PrefsParam<bool>.GetKey(ConsoleFoldout.LineNumbersPrefKey)));
        Assert.Equal("True", Prefs.GetString(PrefsParam<bool>.GetKey(ConsoleFoldout.CaseKey)));

        // A restarted host needs the constructor's whole sequence again before the panel is
        // filled; what the toggles set can then only come from the stored preferences.
        _host.Restart();
        _host.Start();
        _host.Open();
        _host.ClickHeader("Console");

        Assert.True(Console.lineConfig.lineNumbers);
        Assert.True(Console.lineConfig.caseInsensitive);
        Engine.Logging.Debug.Log("numbered");
        var last = Console.allMessages.list[^1];
        // With line numbers on, the row starts with the message's sequence number and a space:
        // message 57 would read "57 numbered".
        Assert.Equal(last.sequenceNumber + " numbered", new ConsoleLineHandler(Console.lineConfig).RowText(last));
    }

    [Fact]
    public void TheZoomLengthStaysTenAboveTheStartAndBothAreStored()
    {
        var sliders = Panel.Query<Slider>().ToList();
        var start = sliders.Single(s => s.label == ConsoleFoldout.ZoomStartLabel);
        var length = sliders.Single(s => s.label == ConsoleFoldout.ZoomLengthLabel);
        Assert.Equal((20f, 200f), (start.value, length.value));

        start.value = 40;
        length.value = 20;

        // The requested 20 lies below the minimum of start plus ten, 40 + 10, so the slider is
        // moved to 50.
        Assert.Equal(50f, length.value);
        Assert.Equal((40, 50), (Console.lineConfig.zoomStart, Console.lineConfig.zoomLength));
        // The corrected 50 is stored, not the 20 that was asked for.
        Assert.Equal("50", Prefs.GetString(PrefsParam<float>.GetKey(ConsoleFoldout.ZoomToKey)));

        Panel.Query<Foldout>().First(f => f.text == "Substring zoom").Query<Toggle>().First(t => t.text == "Enabled").value = true;
        Assert.True(Console.lineConfig.useMessageZoom);
    }

    [Fact]
    public void MoreTogglesTheConsolePanelAndFailsWithAnErrorBeforeItIsFilled()
    {
        var more = Console.GetVisualElement().Query<Button>().Single(b => b.text == "More");
        // The constructor already expanded the panel, so the first click on More has to close it.
        Assert.True(Panel.value);

        _host.Driver.Click(more);
        Assert.False(Panel.value);

        // A new ConsoleFoldout has not been filled with elements, so More has nothing to toggle
        // and must log an error instead.
        Console.consoleFoldout = new ConsoleFoldout();
        _host.Driver.Click(more);
        Assert.True(_host.LogsContain(Engine.Logging.LogType.Error, OutputPanel.ConsoleTopFailure));
    }
}
