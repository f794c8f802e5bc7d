/*
 * Checks the console panel's capture, trimming, filtering, copying and drawing. Some tests use the
 * panel of the started service, which receives the log by itself; others build a detached one and
 * feed it through HandleLog, so that stray log lines can't disturb the counts. A panel keeps a
 * live list of all messages and a filtered list, and GetList returns whichever the view shows.
 */
using Engine.Devices;
using Engine.Logging;
using Engine.UIToolkit;
using Vantrel.TesterGUI.Tests.Support;

namespace Vantrel.TesterGUI.Tests.Console;

public sealed class OutputPanelTests : IDisposable
{
    private readonly ServiceHost _host = new();

    /// <summary>
    /// The host is started but the overlay stays closed; a test that needs the view on screen opens
    /// it itself.
    /// </summary>
    public OutputPanelTests() => _host.Start();

    public void Dispose() => _host.Dispose();

    private OutputPanel Console => _host.Service.console!;

    /// <summary>A panel that is not subscribed to the log: only what the test hands it.</summary>
    private static OutputPanel Detached() => new(new ElementFactory());

    private static void Capture(OutputPanel panel, int count, string text = "line")
    {
        for (var i = 0; i < count; i++)
            panel.HandleLog(text, "", LogType.Log);
    }

    [Fact]
    public void TheServiceConsoleHoldsTheStartUpLinesWhileTheOverlayIsClosed()
    {
        Assert.False(_host.Service.IsVisible);
        var captured = Console.allMessages.list.Select(m => m.message).ToList();

        Assert.NotEmpty(captured);
        Debug.LogWarning("late warning");
        var last = Console.allMessages.list[^1];
        Assert.Equal("late warning", last.message);
        Assert.Equal((int)LogType.Warning, last.type);
        // Count and last number agree only while nothing has been trimmed or cleared, so this also
        // proves that the start-up lines are all still held.
        Assert.Equal(Console.allMessages.Count, last.sequenceNumber);
    }

    [Fact]
    public void SequenceNumbersGoOnAcrossTrimsAndClears()
    {
        var panel = Detached();
        // 3101 is the first count above the bound of 3000 plus the overlap of 100, so the oldest
        // 100 go and number 101 comes first.
        Capture(panel, 3101);
        Assert.Equal(3001, panel.allMessages.Count);
        Assert.Equal(101, panel.allMessages[0].sequenceNumber);

        panel.Clear();
        Capture(panel, 1);

        // Clearing empties the list but not the counter: the next message after 3101 gets 3102,
        // not 1.
        Assert.Equal(3102, Assert.Single(panel.allMessages.list).sequenceNumber);
    }

    /// <summary>
    /// Below 30 messages ClearHalf does nothing and returns false. From 30 on it removes half,
    /// rounded down: 31 / 2 = 15 go, so 16 stay and the first is number 16.
    /// </summary>
    [Theory]
    [InlineData(29, false, 29, 1)]
    [InlineData(30, true, 15, 16)]
    [InlineData(31, true, 16, 16)]
    public void ClearHalfRemovesTheOldestHalfFromThirtyOn(int count, bool cleared, int left, int first)
    {
        var panel = Detached();
        Capture(panel, count);
        panel.SetFilters(["line"], false);

        Assert.Equal(cleared, panel.ClearHalf());

        Assert.Equal(left, panel.allMessages.Count);
        Assert.Equal(first, panel.allMessages[0].sequenceNumber);
        // The filter accepts each "line" message, and the filtered list still has its full count
        // because ClearHalf trims the live list only.
        Assert.Equal(count, panel.filteredMessages.Count);
    }

    /// <summary>
    /// Two messages arrive before SetFilters and one after it, so both the filtering of held
    /// messages and that of new ones are covered. "Ad" misses "AD LOADED" unless case is ignored,
    /// and the empty string beside it must not match everything.
    /// </summary>
    [Theory]
    [InlineData(false, false, new[] { "Ad" }, new[] { "Ad shown" })]
    [InlineData(false, true, new[] { "Ad" }, new[] { "AD LOADED", "other" })]
    [InlineData(true, false, new[] { "Ad", "" }, new[] { "Ad shown", "AD LOADED" })]
    [InlineData(true, true, new[] { "Ad", "" }, new[] { "other" })]
    public void FilteringKeepsEveryMessageLiveAndShowsTheAcceptedOnes(bool caseInsensitive, bool invert, string[] strings, string[] shown)
    {
        var panel = Detached();
        // Set before SetFilters, because that call already judges the two messages held by then.
        panel.lineConfig.caseInsensitive = caseInsensitive;
        panel.HandleLog("Ad shown", "", LogType.Log);
        panel.HandleLog("AD LOADED", "", LogType.Log);
        panel.SetFilters(strings, invert);
        panel.HandleLog("other", "", LogType.Log);

        Assert.True(panel.filtersEnabled);
        Assert.Same(panel.filteredMessages, panel.GetList());
        Assert.Equal(shown, panel.filteredMessages.list.Select(m => m.message));
        Assert.Equal(3, panel.allMessages.Count);
        Assert.Same(panel.filteredMessages.list, panel.listView.itemsSource);
    }

    [Fact]
    public void NoFilterStringsTurnFilteringOffAndShowTheLiveBuffer()
    {
        var panel = Detached();
        panel.SetFilters(["x"], false);
        panel.lineConfig.caseInsensitive = true;

        // Strings that are all empty count as no filter, even with invert on, so the view goes
        // back to the live list.
        panel.SetFilters(["", ""], true);

        Assert.False(panel.filtersEnabled);
        Assert.Same(panel.allMessages, panel.GetList());
        Assert.Same(panel.allMessages.list, panel.listView.itemsSource);
    }

    [Fact]
    public void CopyPutsTheLiveBufferOnTheClipboardAndThenLogsTheCount()
    {
        // The service's panel is needed here: a detached one would not receive the "copied 2" line
        // that the copy logs.
        var panel = Console;
        // Drops the start-up lines, which would otherwise be copied too.
        panel.Clear();
        panel.HandleLog("one", "", LogType.Log);
        panel.HandleLog("two", "at X()", LogType.Exception);
        panel.SetFilters(["one"], false);

        panel.CopyToClipboard();

        var nl = Environment.NewLine;
        // Each entry is followed by the platform's line break and one more "\n". Both messages are
        // copied although the filter accepts only "one", and the count line is absent because it
        // is logged after the text is taken.
        Assert.Equal("one" + nl + "\ntwo" + nl + "at X()" + nl + "\n", Clipboard.Text);
        Assert.EndsWith("copied 2", panel.allMessages.list[^1].message, StringComparison.Ordinal);
    }

    [Fact]
    public void TheViewCatchesUpOnlyWhileVisible()
    {
        _host.Open();
        var panel = Console;
        Assert.Same(_host.Root.Q(UIObjectNames.OutputPanelName), panel.GetVisualElement().parent);
        Assert.Null(_host.Root.Q(UIObjectNames.OutputPanelName)!.Q(className: "output-placeholder"));

        panel.IsVisible = false;
        Debug.Log("while hidden");
        // An update while hidden leaves the refresh request standing, so the missed line is drawn
        // by the first update after the panel is shown again.
        panel.OnUpdate();
        Assert.True(panel.refreshRequested);
        // Hiding acts on the container around the panel's element, so the display style is read
        // from the parent.
        Assert.Equal(DisplayStyle.None, panel.GetVisualElement().parent!.style.display.value);

        panel.IsVisible = true;
        panel.OnUpdate();
        Assert.False(panel.refreshRequested);
        _host.Engine.Step(3);
        Assert.Contains(ShownRows(panel), t => t.EndsWith("while hidden", StringComparison.Ordinal));
    }

    /// <summary>
    /// Rows with a negative index stand for no message and are left out, so text left in them can't
    /// satisfy a check.
    /// </summary>
    private static List<string> ShownRows(OutputPanel panel) =>
        panel.listView.boundRows.Where(r => r.Index >= 0).Select(r => ((Label)r.Element).text ?? "").ToList();

    /// <summary>
    /// Guards against lists shared between panels: filling or creating the second must not change
    /// the first one's count.
    /// </summary>
    [Fact]
    public void ASecondPanelLeavesTheFirstsListsAlone()
    {
        var first = Detached();
        Capture(first, 3);

        var second = Detached();
        Capture(second, 1);

        Assert.Equal(3, first.allMessages.Count);
        Assert.Single(second.allMessages.list);
    }

    [Fact]
    public void ARowPastTheEndKeepsItsTextAndIsReportedOncePerPanel()
    {
        var handler = new ConsoleLineHandler(Detached().lineConfig);
        var buffer = new MessageList(0, 0);
        buffer.Add(new ConsoleMessage("only", "", LogType.Log, 1));
        handler.SetBuffer(buffer);
        var row = (Label)handler.MakeItem();
        handler.BindItem(row, 0);
        // Cleared so that only what the two bad binds write is counted.
        _host.Logs.Clear();

        // The buffer holds one message, so index 1 is the first past the end. It is reported;
        // index 5 is then ignored silently, and the row keeps "only" from the earlier bind.
        handler.BindItem(row, 1);
        handler.BindItem(row, 5);

        Assert.Equal("only", row.text);
        Assert.Single(_host.Logs.Messages, m => m.Contains("requested index 1 is larger than 1", StringComparison.Ordinal));
        Assert.DoesNotContain(_host.Logs.Messages, m => m.Contains("requested index 5", StringComparison.Ordinal));
    }

    /// <summary>
    /// The frame is switched directly here, without setting a filter. Once it is off, the border
    /// has width 0 and the list has a margin of 2, as wide as the border was.
    /// </summary>
    [Fact]
    public void TheFrameShowsWhileAFilterIsActive()
    {
        var panel = Detached();

        panel.SetFrameVisible(true);
        Assert.Equal(2f, panel.listView.style.borderTopWidth.value);
        Assert.Equal(new Engine.Color(7f, 0f, 0f, 7f), panel.listView.style.borderLeftColor.value);

        panel.SetFrameVisible(false);
        Assert.Equal(0f, panel.listView.style.borderBottomWidth.value);
        Assert.Equal(2f, panel.listView.style.marginTop.value.value);
    }
}
