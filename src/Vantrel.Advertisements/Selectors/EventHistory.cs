/*
 * Keeps a bounded log of event texts and draws it into a foldout of the tester panel. AddToHistory
 * writes under the lock and then asks for a redraw, while GetVisualElement creates the foldout and
 * fills it at once. Until GetVisualElement has run, events are stored but redraws do nothing.
 */
using System.Globalization;
using Engine.UIToolkit;
using Vantrel.TesterGUI;
using Vantrel.Utility;

namespace Vantrel.Advertisements.Selectors;

/// <summary>
/// The last <see cref="HistoryLength"/> events with their local times, shown as a sub-foldout. Events may come from
/// any thread; the display is rebuilt on the main thread.
/// </summary>
public class EventHistory
{
    public const int HistoryLength = 20;

    public const string TimeFormat = "yyyy-MM-dd  : HH:mm:ss";

    private readonly Lock gate = new();
    private readonly string name;
    /// <summary>
    /// Index i here and in timeStamps describes the same event, oldest first, so both lists must
    /// change together under gate.
    /// </summary>
    private readonly List<string> eventHistory = [];
    private readonly List<long> timeStamps = [];
    private Foldout? contentsFoldout;
    private IElementFactory? elementFactory;
    private int entriesRemoved;
    private int totalEvents;

    public EventHistory(string name)
    {
        this.name = name;
    }

    public int TotalEvents
    {
        get
        {
            lock (gate)
                return totalEvents;
        }
    }

    /// <summary>Adds the event now; the oldest beyond <see cref="HistoryLength"/> go.</summary>
    public void AddToHistory(string eventToLog)
    {
        // Callers on several threads at once must not tear the two lists apart.
        lock (gate)
        {
            eventHistory.Add(eventToLog);
            timeStamps.Add(DateTime.Now.Ticks);
            totalEvents++;
            while (eventHistory.Count > HistoryLength)
            {
                eventHistory.RemoveAt(0);
                timeStamps.RemoveAt(0);
                entriesRemoved++;
            }
        }

        // Called outside the lock, so gate is not held while interface code runs.
        ThreadUtility.ExecuteOnMainThread(RebuildVisualElementContents);
    }

    public VisualElement GetVisualElement(IElementFactory factory)
    {
        ArgumentNullException.ThrowIfNull(factory);
        elementFactory = factory;
        contentsFoldout = factory.GetSubFoldout(name);
        RebuildVisualElementContents();
        return contentsFoldout;
    }

    public void RebuildVisualElementContents()
    {
        if (contentsFoldout is not { } foldout || elementFactory is not { } factory)
            return;
        string[] events;
        long[] times;
        int removed, total;
        // Copies everything under one lock, so lists and counters agree, and builds the elements
        // from the copies after releasing it.
        lock (gate)
        {
            events = [.. eventHistory];
            times = [.. timeStamps];
            removed = entriesRemoved;
            total = totalEvents;
        }

        // The title counts all events ever added: after 25 events it shows (25), with a label for
        // 5 removed entries and 20 rows below.
        foldout.text = name + " Event Log" + (total > 0 ? " (" + total.ToString(CultureInfo.InvariantCulture) + ")" : "");
        foldout.Clear();
        if (removed > 0)
            foldout.Add(factory.GetLabel(string.Format(CultureInfo.InvariantCulture, "({0} earlier entries removed)", removed)));
        if (events.Length == 0)
            foldout.Add(factory.GetLabel("Nothing logged yet."));
        for (var i = 0; i < events.Length; i++)
            foldout.Add(factory.GetValueLabel(new DateTime(times[i], DateTimeKind.Local).ToString(TimeFormat, CultureInfo.InvariantCulture), events[i], false));
    }
}
