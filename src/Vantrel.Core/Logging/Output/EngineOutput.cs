/*
 * Passes each message to the EngineConsole method that matches its severity; the engine object
 * given as context is not used.
 */
using Engine;

namespace Vantrel.FilteredLogger.Output;

/// <summary>Writes to the engine console, the severity choosing the channel.</summary>
public class EngineOutput : ILoggerOutput
{
    public void Log(object? message, uint priority, Severity severity, EngineObject? context) => Log(message, priority, severity);

    public void Log(object? message, uint priority, Severity severity)
    {
        // The match is on exact values, so None or a combination such as Info | Warning (3) writes
        // nothing.
        switch (severity)
        {
            case Severity.Error:
                EngineConsole.Error(message);
                break;
            case Severity.Warning:
                EngineConsole.Warning(message);
                break;
            case Severity.Info:
                EngineConsole.Log(message);
                break;
        }
    }
}
