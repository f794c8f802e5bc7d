/*
 * Exercises LogFoldout, a foldout that lists messages, counts them in its header and drops the
 * oldest beyond its capacity. Lines are logged under a panel factory, and the resulting labels,
 * layout and opacity are then read back. The panel matters: whether it is expanded decides if a
 * new line flashes. Tests of clicks, layout and fading first show the panel's content in the
 * overlay, and the engine is stepped to let the fade run.
 */
using System.Globalization;
using Engine;
using Engine.App;
using Engine.UIToolkit;
using Vantrel.TesterGUI.Tests.Support;

namespace Vantrel.TesterGUI.Tests.Elements;

public sealed class LogFoldoutTests : IDisposable
{
    private readonly OverlayFixture _overlay = new();
    private readonly FoldoutFactory _panel = new(NamedPanel.Create("Ads panel"));

    public void Dispose() => _overlay.Dispose();

    [Fact]
    public void PastItsCapacityTheLogDropsTheOldestLinesAndSaysHowManyFirst()
    {
        var log = new LogFoldout(_panel, "Ads") { LogTimes = false };
        Assert.Equal("Ads (0)", log.Foldout.text);

        for (var i = 1; i <= 12; i++) log.Log("line " + i);

        var root = log.Foldout;
        // Twelve lines against the default capacity leave ten, 3 to 12, plus the note about the 2
        // removed, which makes 11 children. The header still says 12 because it counts what was
        // logged, not what is kept.
        Assert.Equal(11, root.childCount);
        Assert.Equal("<color=#888888>2 lines removed</color>", Assert.IsType<Label>(root[0]).text);
        Assert.Equal(Enumerable.Range(3, 10).Select(i => "line " + i), root.Children().Skip(1).Select(l => ((Label)l).text));
        Assert.Equal("Ads (12)", root.text);
    }

    [Fact]
    public void ClearResetsTheHeaderAndRemovesTheNoteAndMakesItsButtonOnce()
    {
        // Five lines with a capacity of 3 force the removal note, so clearing has both lines and a
        // note to take away.
        var log = new LogFoldout(_panel, "Ads") { Capacity = 3 };
        for (var i = 0; i < 5; i++) log.Log("x");

        log.Clear();
        // The second call shows that clearing an empty log is harmless and that no second button
        // is added to the header.
        log.Clear();

        Assert.Equal(("Ads (0)", 0), (log.Foldout.text, log.Foldout.childCount));
        var clear = Assert.Single(log.Foldout.header.Query<Button>());
        Assert.Equal(("Clear", new StyleLength(22)), (clear.text, clear.style.height));
        log.Log("again");
        // One child and a count of 1 show that the removed total was reset as well; otherwise a
        // note would come back with the first new line.
        Assert.Equal(("Ads (1)", 1), (log.Foldout.text, log.Foldout.childCount));
    }

    [Fact]
    public void TheClearButtonInTheHeaderClearsWithoutFoldingTheLog()
    {
        var log = _panel.AddLogFoldout("Ads");
        _panel.IsExpanded = true;
        _overlay.Show(_panel.Content);
        log.Log("x");

        _overlay.Driver.Click(log.Foldout.header.Q<Button>()!);

        // The log starts closed and must still be closed: the button sits inside the header, so a
        // click that also reached the header would have opened it.
        Assert.Equal(("Ads (0)", 0, false), (log.Foldout.text, log.Foldout.childCount, log.Foldout.value));
    }

    /// <summary>
    /// A null name and an empty one both fall back to "Logs".
    /// </summary>
    [Theory]
    [InlineData(null, "Logs (0)")]
    [InlineData("", "Logs (0)")]
    [InlineData("Ads", "Ads (0)")]
    public void TheHeaderIsTheNameOrLogsWithTheCount(string? name, string header)
    {
        var log = new LogFoldout(_panel, name);

        Assert.Equal(header, log.Foldout.text);
        Assert.False(log.Foldout.value);
        Assert.Contains(UIStyles.logContent, log.Foldout.contentContainer.GetClasses());
    }

    [Fact]
    public void TheFactorysLogIsCalledLogAndStaysUnattached()
    {
        var log = _panel.GetLogFoldout();

        Assert.Equal("Log (0)", log.Foldout.text);
        Assert.Same(log.Foldout, log.GetVisualElement());
        Assert.Null(log.Foldout.parent);
    }

    [Theory]
    [InlineData("in", "← x")]
    [InlineData("out", "→ x")]
    [InlineData("plain", "x")]
    public void ALineWithoutTimesIsTheBareMessageLabel(string direction, string shown)
    {
        // With times off the line is a single Label carrying both the row and the label class;
        // with times on these are split between a row element and the message inside it.
        var log = new LogFoldout(_panel) { LogTimes = false };

        if (direction == "in") log.LogIncoming("x");
        else if (direction == "out") log.LogSent("x");
        else log.Log("x");

        var line = Assert.IsType<Label>(Assert.Single(log.Foldout.Children()));
        Assert.Equal(shown, line.text);
        Assert.True(line.ClassListContains(UIStyles.logLabel) && line.ClassListContains(UIStyles.logRow));
    }

    [Fact]
    public void ATimedLineShowsTheSecondsSinceStartUpBeforeTheMessage()
    {
        _overlay.Host.Engine.Step(90);
        var log = new LogFoldout(_panel);
        // Read right before logging, with no engine step in between, so that both show the same
        // time to two decimals. The invariant culture keeps the decimal point whatever the
        // machine's settings.
        var expected = string.Format(CultureInfo.InvariantCulture, "{0:F2}s", Time.RealtimeSinceStartup);

        log.Log("hello");

        var line = Assert.Single(log.Foldout.Children());
        Assert.True(line.ClassListContains(UIStyles.logRow));
        Assert.Equal(FlexDirection.Row, line.style.flexDirection.value);
        var time = Assert.IsType<Label>(line[0]);
        var message = Assert.IsType<Label>(line[1]);
        Assert.Equal((expected, 9f, 40f), (time.text, time.style.fontSize.value.value, time.style.width.value.value));
        Assert.Equal("hello", message.text);
        Assert.True(message.ClassListContains(UIStyles.logLabel));
    }

    [Fact]
    public void BesideALongMessageTheTimeKeepsItsWidthAndOneLineUnderTheOverlaysSheet()
    {
        _overlay.Root.styleSheets.Add(Resources.Load<StyleSheet>("TesterGUI_Elements")!);
        _overlay.Root.style.width = 200;
        var log = _panel.AddLogFoldout("Ads");
        log.Foldout.value = true;
        _panel.IsExpanded = true;
        // Forty words cannot fit beside a 40 wide time in a root 200 wide, so the message has to
        // wrap and would squeeze the time if that could shrink.
        log.Log(string.Join(' ', Enumerable.Repeat("response", 40)));
        var line = Assert.Single(log.Foldout.Children());
        var time = (Label)line[0];
        var message = (Label)line[1];
        // A separate label with the same text and font size gives the natural width and height of
        // one line. Absolute positioning keeps the surrounding layout from stretching it.
        var reference = new Label(time.text);
        reference.style.fontSize = 9;
        reference.style.position = Position.Absolute;
        _overlay.Root.Add(reference);
        _overlay.Show(_panel.Content);

        var oneLine = reference.layout.Height;
        Assert.Equal(40, time.layout.Width, 0.01);
        Assert.True(time.layout.Width >= reference.layout.Width, $"the time is {time.layout.Width} wide for a text of {reference.layout.Width}");
        Assert.True(message.layout.Height > 3 * oneLine, $"the message is {message.layout.Height} high");
        Assert.True(line.layout.Height >= message.layout.Height - 0.01f, $"the line of {line.layout.Height} holds a message of {message.layout.Height}");
    }

    /// <summary>
    /// Opacity jumps to 1 on a new line and then falls by about 0.01 a step: ten steps leave it
    /// near 0.9. After fifty it rests just above the minimum, within 0.011 of it, and ten more
    /// steps change nothing. Another line starts the flash again.
    /// </summary>
    [Fact]
    public void ANewLineFlashesTheLogAndItFadesBackOncePerFrameWhileThePanelIsOpen()
    {
        _panel.IsExpanded = true;
        _overlay.Show(_panel.Content);
        var log = _panel.AddLogFoldout("Ads");

        log.Log("x");
        Assert.Equal(1f, log.Foldout.style.opacity.value);
        _overlay.Host.Engine.Step(10);
        var midway = log.Foldout.style.opacity.value;
        _overlay.Host.Engine.Step(40);
        var settled = log.Foldout.style.opacity.value;
        _overlay.Host.Engine.Step(10);

        Assert.InRange(midway, 0.85f, 0.95f);
        Assert.True(settled > LogFoldout.MinimumLogOpacity && settled <= LogFoldout.MinimumLogOpacity + 0.011f, $"settled at {settled}");
        Assert.Equal(settled, log.Foldout.style.opacity.value);
        log.Log("y");
        Assert.Equal(1f, log.Foldout.style.opacity.value);
    }

    [Fact]
    public void ALogInAClosedPanelDoesNotFlash()
    {
        _overlay.Show(_panel.Content);
        var log = _panel.AddLogFoldout("Ads");
        // Only the log's own foldout is opened. The panel above it stays closed, so the opacity
        // must remain at the minimum even though a line was added.
        log.Foldout.value = true;

        log.Log("x");
        _overlay.Host.Engine.Step(5);

        Assert.Equal(LogFoldout.MinimumLogOpacity, log.Foldout.style.opacity.value);
    }
}
