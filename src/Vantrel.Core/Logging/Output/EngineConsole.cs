using Engine.Logging;

namespace Vantrel.FilteredLogger.Output;

/// <summary>The one place where SDK code writes straight to the engine console, bypassing the filtered logger.</summary>
internal static class EngineConsole
{
    public static void Log(object? message) => Debug.Log(message);

    public static void Warning(object? message) => Debug.LogWarning(message);

    public static void Error(object? message) => Debug.LogError(message);
}
