namespace Vantrel;

/// <summary>One-argument log calls that authored events can be bound to.</summary>
public static class LogEvents
{
    public static void Info(string message) => Log.Info(message);

    public static void Warning(string message) => Log.Warning(message);

    public static void Error(string message) => Log.Error(message);
}
