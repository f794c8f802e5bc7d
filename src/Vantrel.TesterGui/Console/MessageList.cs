using Engine.Logging;

namespace Vantrel.TesterGUI;

/// <summary>A bounded list of console messages.</summary>
public class MessageList : LimitedList<ConsoleMessage>
{
    public MessageList(int capacity, int removeOverlap)
        : base(capacity, removeOverlap)
    {
    }

    /// <summary>An unlimited list of plain log messages, one per line, numbered from 1.</summary>
    public MessageList(IEnumerable<string> lines)
        : base(0, 0)
    {
        ArgumentNullException.ThrowIfNull(lines);
        var number = 0;
        foreach (var line in lines)
            Add(new ConsoleMessage(line, null, LogType.Log, ++number));
    }
}
