/*
 * Checks the foldout that an EventHistory draws for itself: its title, its empty state, its row
 * limit and which section follows new events. Events are added from a worker thread, while redraws
 * wait until ThreadUtility.InvokeAwaitingCallbacks runs on the test's thread. Tests therefore join
 * the worker first, drain the callbacks second and read the section last.
 */
using System.Globalization;
using Engine;
using Engine.UIToolkit;
using Vantrel.BusinessLogic;
using Vantrel.TesterGUI.Tests.Support;
using Vantrel.Utility;

namespace Vantrel.TesterGUI.Tests.BusinessLogic;

public sealed class EventHistorySectionTests : IDisposable
{
    private readonly PanelFixture _fixture = new();

    public void Dispose() => _fixture.Dispose();

    /// <summary>
    /// Expects at least two labels in each value box, time first and text second. The "is var"
    /// pattern only names the list so that both can be read from it; it matches every value, so the
    /// default branch is not reached.
    /// </summary>
    private static List<(string Time, string Text)> Rows(Foldout section) =>
        section.Children().Where(c => c.ClassListContains(UIStyles.valueBoxClass))
            .Select(box => box.Query<Label>().ToList() is var labels ? (labels[0].text ?? "", labels[1].text ?? "") : default).ToList();

    [Fact]
    public void TheSectionIsATrackerNamedSubFoldoutThatSaysWhenNothingIsLogged()
    {
        var factory = _fixture.Fill(NamedPanel.Create("Business Logic"));

        var section = Assert.IsType<Foldout>(new EventHistory("BasicAnalyticsTracking").GetVisualElement(factory));

        Assert.Equal("Basic Analytics Tracking Event Log", section.text);
        Assert.Contains(UIStyles.subFoldout, section.GetClasses());
        Assert.False(section.value);
        Assert.Equal(["Nothing logged yet."], PanelFixture.Lines(section));
        // GetVisualElement only builds the section; adding it to the panel is left to the caller.
        Assert.Null(section.parent);
    }

    [Fact]
    public void AWorkersEventsRedrawTheSectionOnTheMainThreadWithTheLast20AndTheirTimes()
    {
        var factory = _fixture.Fill(NamedPanel.Create("Business Logic"));
        var history = new EventHistory("IapRevenueTracking");
        var section = (Foldout)history.GetVisualElement(factory);
        factory.Add(section);

        // Adds one event more than the section shows, so that trimming happens. Join guarantees
        // that all 21 are in before the checks.
        var worker = new Thread(() =>
        {
            for (var i = 1; i <= 21; i++)
                history.AddToHistory("purchase " + i);
        });
        worker.Start();
        worker.Join();
        // The title still has no count although the events are stored, which proves that the
        // worker did not touch the section itself.
        Assert.Equal("Iap Revenue Tracking Event Log", section.text);

        // The drain the SDK's per-frame host runs on the main thread.
        ThreadUtility.InvokeAwaitingCallbacks();

        Assert.Equal("Iap Revenue Tracking Event Log (21)", section.text);
        Assert.Equal("(1 earlier entries removed)", PanelFixture.Lines(section).Single());
        var rows = Rows(section);
        // Of purchases 1 to 21 the first is dropped, leaving 2 to 21 with the oldest on top; the
        // title still counts all 21.
        Assert.Equal(Enumerable.Range(2, 20).Select(i => "purchase " + i), rows.Select(r => r.Text));
        // In a custom format ":" stands for the culture's time separator, so the same culture must
        // be used here as in the section. The two spaces before the first colon are part of the
        // text.
        var stamp = Time.UtcNow.ToLocalTime().ToString("yyyy-MM-dd  : HH:mm:ss", CultureInfo.CurrentCulture);
        Assert.All(rows, row => Assert.Equal(stamp, row.Time));
        Assert.All(section.Children().Where(c => c.ClassListContains(UIStyles.valueBoxClass)),
            box => Assert.Null(box.Q<Button>(className: UIStyles.valueCopyClass)));
    }

    [Fact]
    public void AfterCloseAndReopenOneEventRedrawsOnlyTheNewSection()
    {
        var history = new EventHistory("AdImpressionTracking");
        var first = _fixture.Fill(NamedPanel.Create("Business Logic"));
        var old = (Foldout)history.GetVisualElement(first);
        // Ends the first showing before a second section is drawn from the same history, as
        // closing and reopening the GUI would.
        PanelFixture.EndShowing(first);
        var second = _fixture.Fill(NamedPanel.Create("Business Logic"));
        var current = (Foldout)history.GetVisualElement(second);

        var worker = new Thread(() => history.AddToHistory("impression"));
        worker.Start();
        worker.Join();
        ThreadUtility.InvokeAwaitingCallbacks();

        Assert.Equal("Ad Impression Tracking Event Log (1)", current.text);
        Assert.Equal(["impression"], Rows(current).Select(r => r.Text));
        // The old section keeps its empty state, so the history no longer redraws it after its
        // showing ended.
        Assert.Equal("Ad Impression Tracking Event Log", old.text);
        Assert.Equal(["Nothing logged yet."], PanelFixture.Lines(old));
    }
}
