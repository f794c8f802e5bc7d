using Engine.Logging;

namespace Vantrel.TesterGUI;

/// <summary>One captured console entry; an exception keeps its stack trace in the text, other types drop it.</summary>
public class ConsoleMessage
{
    public ConsoleMessage(string message, string? stackTrace, LogType type, int sequenceNumber)
    {
        this.message = type == LogType.Exception && !string.IsNullOrEmpty(stackTrace)
            ? message + Environment.NewLine + stackTrace
            : message;
        this.type = (int)type;
        this.sequenceNumber = sequenceNumber;
    }

    public string message { get; }

    /// <summary>The engine's log type as its number: error 0, assert 1, warning 2, log 3, exception 4.</summary>
    public int type { get; }

    public int sequenceNumber { get; }
}
