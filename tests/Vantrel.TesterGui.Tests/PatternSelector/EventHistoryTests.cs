/*
 * Checks the event log that EventHistory keeps and draws as a foldout: its heading and count, the
 * trimming of old entries, and entries added from another thread or before the foldout exists. The
 * tests add events and then read the labels of the same foldout, which has to follow the history
 * without being requested again. Events from a worker appear only after ThreadUtility has run its
 * waiting callbacks.
 */
using System.Globalization;
using Engine.UIToolkit;
using Vantrel.Advertisements.Selectors;
using Vantrel.TesterGUI.Tests.Support;
using Vantrel.Utility;

namespace Vantrel.TesterGUI.Tests.PatternSelector;

public sealed class EventHistoryTests : IDisposable
{
    private readonly TesterHost _host = new();
    private readonly ElementFactory _factory = new();

    /// <summary>
    /// xUnit makes a new instance for each test, so the thread that runs the test is registered as
    /// the main one before any event is added.
    /// </summary>
    public EventHistoryTests() => ThreadUtility.SetMainThreadId();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void AnEmptyHistoryIsHeadedWithItsNameAndSaysSo()
    {
        var history = new EventHistory("Selector");

        var foldout = Assert.IsType<Foldout>(history.GetVisualElement(_factory));

        Assert.Equal("Selector Event Log", foldout.text);
        Assert.Equal(["Nothing logged yet."], foldout.Children().OfType<Label>().Select(l => l.text));
    }

    [Fact]
    public void TheLastTwentyOfTwentyFiveEventsStayOldestFirstWithTheCountAndTheRemovedNote()
    {
        var history = new EventHistory("Selector");
        var foldout = (Foldout)history.GetVisualElement(_factory);
        var before = DateTime.Now;

        for (var i = 0; i < 25; i++)
            history.AddToHistory("event " + i);

        Assert.Equal("Selector Event Log (25)", foldout.text);
        var children = foldout.Children().ToList();
        Assert.Equal("(5 earlier entries removed)", ((Label)children[0]).text);
        var boxes = children.Skip(1).ToList();
        // Of events 0 to 24 the first five are gone, leaving 5 to 24. In each box the first label
        // holds the time and the second the text.
        Assert.Equal(Enumerable.Range(5, 20).Select(i => "event " + i), boxes.Select(b => b.Query<Label>()[1].text));
        var caption = boxes[0].Q<Label>()!.text!;
        var stamped = DateTime.ParseExact(caption, EventHistory.TimeFormat, CultureInfo.InvariantCulture);
        Assert.Matches(@"^\d{4}-\d{2}-\d{2}  : \d{2}:\d{2}:\d{2}$", caption);
        // The caption carries whole seconds only, so the parsed time can lie almost a second
        // before the moment taken above; the margin allows for that.
        Assert.InRange(stamped, before.AddSeconds(-1), DateTime.Now.AddSeconds(1));
    }

    [Fact]
    public void EventsFromAWorkerAreShownOnceTheMainThreadRuns()
    {
        var history = new EventHistory("Selector");
        var foldout = (Foldout)history.GetVisualElement(_factory);

        var worker = new Thread(() => history.AddToHistory("from a worker"));
        worker.Start();
        worker.Join();

        // Join has ensured that AddToHistory returned, so the unchanged heading shows an entry
        // that is waiting, not one still on its way.
        Assert.Equal("Selector Event Log", foldout.text);
        ThreadUtility.InvokeAwaitingCallbacks();
        Assert.Equal("Selector Event Log (1)", foldout.text);
        Assert.Equal("from a worker", foldout.Children().Single().Query<Label>()[1].text);
    }

    [Fact]
    public void EventsAddedBeforeTheElementExistAreShownWhenItIsMade()
    {
        var history = new EventHistory("Selector");
        history.AddToHistory("early");

        var foldout = (Foldout)history.GetVisualElement(_factory);

        Assert.Equal("Selector Event Log (1)", foldout.text);
        Assert.Equal(1, history.TotalEvents);
    }
}
