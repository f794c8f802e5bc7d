/*
 * Holds one line as LogCapture.OnLog received it, tags included.
 */
namespace Engine.Logging;

public readonly record struct LogEntry(LogType Type, string Message, string StackTrace);
