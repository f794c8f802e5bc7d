/*
 * Receives messages that Logger has already filtered, with or without an engine object.
 */
using Engine;

namespace Vantrel.FilteredLogger;

public interface ILoggerOutput
{
    void Log(object? message, uint priority, Severity severity, EngineObject? context);

    void Log(object? message, uint priority, Severity severity);
}
