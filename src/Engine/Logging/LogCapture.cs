/*
 * Subscribes OnLog to Debug's threaded event on construction and stores each line as a LogEntry.
 * Lines arrive on whichever thread logs, so the list is touched only under _gate. Entries and
 * Messages return copies, which later lines or Clear leave unchanged.
 */
namespace Engine.Logging;

/// <summary>Collects every log line raised while it is alive, from any thread. Dispose to stop.</summary>
public sealed class LogCapture : IDisposable
{
    private readonly List<LogEntry> _entries = [];
    private readonly Lock _gate = new();

    public LogCapture()
    {
        Debug.LogMessageReceivedThreaded += OnLog;
    }

    public IReadOnlyList<LogEntry> Entries
    {
        get { lock (_gate) return _entries.ToArray(); }
    }

    public IReadOnlyList<string> Messages
    {
        get { lock (_gate) return _entries.Select(e => e.Message).ToArray(); }
    }

    public bool Contains(LogType type, string fragment)
    {
        lock (_gate) return _entries.Any(e => e.Type == type && e.Message.Contains(fragment, StringComparison.Ordinal));
    }

    public int Count(LogType type)
    {
        lock (_gate) return _entries.Count(e => e.Type == type);
    }

    public void Clear()
    {
        lock (_gate) _entries.Clear();
    }

    /// <summary>
    /// Call it under the engine context that was current at construction; what was collected stays
    /// readable.
    /// </summary>
    public void Dispose() => Debug.LogMessageReceivedThreaded -= OnLog;

    private void OnLog(string message, string stackTrace, LogType type)
    {
        lock (_gate) _entries.Add(new LogEntry(type, message, stackTrace));
    }
}
