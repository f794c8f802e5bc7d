using Engine;
using Vantrel.FilteredLogger;

namespace Vantrel.Tests.Logging;

/// <summary>An output that keeps every line it is handed, shared by all its instances.</summary>
public sealed class RecordingOutput : ILoggerOutput
{
    public static List<(Severity Severity, string Text)> Lines { get; } = [];

    public void Log(object? message, uint priority, Severity severity, EngineObject? context) => Lines.Add((severity, message?.ToString() ?? ""));

    public void Log(object? message, uint priority, Severity severity) => Lines.Add((severity, message?.ToString() ?? ""));
}
