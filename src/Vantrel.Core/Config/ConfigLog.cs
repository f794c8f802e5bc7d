using Vantrel.FilteredLogger.Output;

namespace Vantrel;

/// <summary>Configuration lines go through <see cref="Log"/>, or straight to the engine console while the logger is being created.</summary>
internal static class ConfigLog
{
    public static void Info(string message)
    {
        if (Log.IsCreated)
            Log.Info(message);
        else
            EngineConsole.Log(message);
    }

    public static void Warning(string message)
    {
        if (Log.IsCreated)
            Log.Warning(message);
        else
            EngineConsole.Warning(message);
    }

    public static void Error(string message)
    {
        if (Log.IsCreated)
            Log.Error(message);
        else
            EngineConsole.Error(message);
    }
}
