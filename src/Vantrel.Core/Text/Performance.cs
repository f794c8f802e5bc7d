/*
 * Times sections of code by key: StartExecution starts or restarts a stopwatch, EndExecution stops
 * it and writes the result, and the TryGet methods read it. The stopwatches sit in one static
 * dictionary and stay there after the end, so a result can still be read later. Messages go to the
 * log once it is created, otherwise to the engine console.
 */
using System.Diagnostics;
using Vantrel.FilteredLogger.Output;

namespace Vantrel.Utility;

/// <summary>Named stopwatches for ad-hoc measurements.</summary>
public static class Performance
{
    public const string Preamble = "Performance:";

    private static readonly Dictionary<string, Stopwatch> Stopwatches = new(StringComparer.Ordinal);

    public static void StartExecution(string key)
    {
        if (Stopwatches.TryGetValue(key, out var stopwatch))
            stopwatch.Restart();
        else
            Stopwatches[key] = Stopwatch.StartNew();
    }

    public static void EndExecution(string key)
    {
        if (!Stopwatches.TryGetValue(key, out var stopwatch))
        {
            Write($"{Preamble} The key \"{key}\" not being currently measured. ignoring");
            return;
        }

        stopwatch.Stop();
        Write($"{Preamble} Execution of \"{key}\" took {stopwatch.ElapsedMilliseconds} ms ({stopwatch.Elapsed.Ticks} ticks)");
    }

    public static bool TryGetExecutionTimeTicks(string key, out long ticks)
    {
        if (Stopwatches.TryGetValue(key, out var stopwatch))
        {
            // A stopwatch that is still running is read as it stands and keeps running.
            ticks = stopwatch.Elapsed.Ticks;
            return true;
        }

        Write($"{Preamble} The key \"{key}\" has not been measured");
        ticks = 0;
        return false;
    }

    public static bool TryGetExecutionTimeSeconds(string key, out double seconds)
    {
        var found = TryGetExecutionTimeTicks(key, out var ticks);
        // A TimeSpan tick is 100 ns: 25,000,000 ticks give 2.5 seconds, and an unknown key gives
        // 0.
        seconds = ticks / 10_000_000.0;
        return found;
    }

    public static void BeginProfilerSample(string sampleName)
    {
    }

    public static void EndProfilerSample()
    {
    }

    private static void Write(string message)
    {
        if (Log.IsCreated)
            Log.Info(message);
        else
            EngineConsole.Log(message);
    }
}
