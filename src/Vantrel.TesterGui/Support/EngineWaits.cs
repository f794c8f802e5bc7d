using System.Globalization;
using Engine;
using Engine.Threading;

namespace Vantrel.TesterGUI;

/// <summary>Waits that follow the engine's clock (stepped in headless runs and tests) and end on the main thread.</summary>
internal static class EngineWaits
{
    /// <summary>Completes on a later pass of the main thread's queue.</summary>
    public static Task NextTurn()
    {
        var turn = new TaskCompletionSource();
        MainThread.Post(turn.SetResult);
        return turn.Task;
    }

    /// <summary>Ends once <paramref name="milliseconds"/> of real time have passed.</summary>
    public static Task RealTime(int milliseconds) => RealTime(milliseconds, new TaskCompletionSource().Task);

    /// <summary>Ends once <paramref name="milliseconds"/> of real time have passed, or earlier once <paramref name="endsWith"/> has completed.</summary>
    public static async Task RealTime(int milliseconds, Task endsWith)
    {
        var end = Time.RealtimeSinceStartup + milliseconds / 1000f;
        while (Time.RealtimeSinceStartup < end && !endsWith.IsCompleted)
            await NextTurn();
    }

    /// <summary>The real time since <paramref name="startSeconds"/> on the clock these waits count, as whole milliseconds followed by "ms".</summary>
    public static string ElapsedMs(float startSeconds) =>
        ((int)Math.Round((Time.RealtimeSinceStartup - startSeconds) * 1000.0)).ToString(CultureInfo.InvariantCulture) + "ms";
}
