using Engine;
using Engine.Threading;

namespace Vantrel.Advertisements;

/// <summary>Waits on the engine's main loop, so that waits follow the engine clock (stepped in headless runs and tests).</summary>
internal static class MainLoop
{
    /// <summary>Completes on a later pass of the main thread's queue.</summary>
    public static Task NextTurn()
    {
        var turn = new TaskCompletionSource();
        MainThread.Post(turn.SetResult);
        return turn.Task;
    }

    /// <summary>
    /// Ends once <paramref name="milliseconds"/> of real time have passed, or earlier when the token is cancelled or
    /// <paramref name="endsWith"/> has completed; never fails.
    /// </summary>
    public static async Task Delay(int milliseconds, CancellationToken token, Task? endsWith = null)
    {
        var end = Time.RealtimeSinceStartup + milliseconds / 1000f;
        while (Time.RealtimeSinceStartup < end && !token.IsCancellationRequested && endsWith is not { IsCompleted: true })
            await NextTurn();
    }
}
