using System.Globalization;
using System.Text;
using Engine;
using Engine.UIToolkit;
using Vantrel.TesterGUI;
using Vantrel.Utility;

namespace Vantrel.BusinessLogic;

/// <summary>
/// The last <see cref="HistoryLength"/> events a tracker sent, with their local times, for the tester overlay's
/// business-logic panel. Events may be added from any thread; the panel section is rebuilt on the main thread.
/// </summary>
public class EventHistory
{
    public const int HistoryLength = 20;
    public const string TimeFormat = "yyyy-MM-dd  : HH:mm:ss";

    private readonly Lock gate = new();
    private readonly List<string> eventHistory = [];
    private readonly List<long> timeStamps = [];
    private readonly string name;
    private readonly string formattedName;
    private Foldout? contentsFoldout;
    private IElementFactory? elementFactory;
    private int entriesRemoved;
    private int totalEvents;

    public EventHistory(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        this.name = name;
        formattedName = FormatName(name);
    }

    public string Name => name;

    /// <summary>The name with a space before every capital letter but a leading one.</summary>
    public string FormattedName => formattedName;

    /// <summary>The section's title: the formatted name, " Event Log" and, once an event came, the count in parentheses.</summary>
    public string Title
    {
        get
        {
            var total = TotalEvents;
            return formattedName + " Event Log" + (total > 0 ? " (" + total.ToString(CultureInfo.CurrentCulture) + ")" : "");
        }
    }

    public int TotalEvents
    {
        get
        {
            lock (gate)
                return totalEvents;
        }
    }

    public int EntriesRemoved
    {
        get
        {
            lock (gate)
                return entriesRemoved;
        }
    }

    /// <summary>The held entries, oldest first, with their local times.</summary>
    public IReadOnlyList<(DateTime Time, string Text)> Entries
    {
        get
        {
            lock (gate)
                return eventHistory.Select((text, index) => (new DateTime(timeStamps[index], DateTimeKind.Local), text)).ToArray();
        }
    }

    public void AddToHistory(string eventToLog)
    {
        lock (gate)
        {
            eventHistory.Add(eventToLog);
            timeStamps.Add(Time.UtcNow.ToLocalTime().Ticks);
            totalEvents++;
            while (eventHistory.Count > HistoryLength)
            {
                entriesRemoved++;
                eventHistory.RemoveAt(0);
                timeStamps.RemoveAt(0);
            }
        }

        ThreadUtility.ExecuteOnMainThread(RebuildVisualElementContents);
    }

    /// <summary>The panel section of this history, built with the overlay's factory and rebuilt at each new event.</summary>
    public VisualElement GetVisualElement(IElementFactory factory)
    {
        ArgumentNullException.ThrowIfNull(factory);
        elementFactory = factory;
        var foldout = factory.GetSubFoldout(name);
        contentsFoldout = foldout;
        RebuildVisualElementContents();
        return foldout;
    }

    private void RebuildVisualElementContents()
    {
        if (contentsFoldout is not { } foldout || elementFactory is not { } factory)
            return;
        foldout.text = Title;
        foldout.Clear();
        var removed = EntriesRemoved;
        var entries = Entries;
        if (removed > 0)
            foldout.Add(factory.GetLabel(string.Format(CultureInfo.CurrentCulture, "({0} earlier entries removed)", removed)));
        if (entries.Count == 0)
            foldout.Add(factory.GetLabel("Nothing logged yet."));
        foreach (var (time, text) in entries)
            foldout.Add(factory.GetValueLabel(time.ToString(TimeFormat, CultureInfo.CurrentCulture), text, false));
    }

    private static string FormatName(string name)
    {
        var builder = new StringBuilder(name.Length + 4);
        for (var index = 0; index < name.Length; index++)
        {
            if (index > 0 && char.IsUpper(name[index]))
                builder.Append(' ');
            builder.Append(name[index]);
        }

        return builder.ToString();
    }
}
