using Engine;

namespace Vantrel.FilteredLogger.Output;

/// <summary>Writes each message as one line to the process's standard output.</summary>
public class ConsoleOutput : ILoggerOutput
{
    public void Log(object? message, uint priority, Severity severity, EngineObject? context) => Log(message, priority, severity);

    public void Log(object? message, uint priority, Severity severity)
    {
        if (severity is Severity.Info or Severity.Warning or Severity.Error)
            Console.Out.WriteLine(message?.ToString());
    }
}
