using Engine.Logging;

namespace Engine.Threading;

/// <summary>The main thread's work queue, pumped once per frame by the loop.</summary>
public static class MainThread
{
    private static readonly SendOrPostCallback RunAction = state => ((Action)state!)();

    /// <summary>The current engine context's own: awaits begun under it resume in that context's queue.</summary>
    public static SynchronizationContext Context => State.Context;

    private static MainThreadState State => EngineContext.Current.MainThread;

    public static bool IsRecorded => Volatile.Read(ref State.MainThreadId) != 0;

    public static bool IsMainThread => Environment.CurrentManagedThreadId == Volatile.Read(ref State.MainThreadId);

    public static int PendingCount => State.Queue.Count;

    /// <summary>
    /// Marks the calling thread as main and installs the context so awaits return to it. The context it replaces is
    /// the one <see cref="Reset"/> gives back: the thread's own from before it became main, also when it is recorded
    /// again under a context swapped in since (a test runner's).
    /// </summary>
    public static void RecordMainThread()
    {
        var state = State;
        var current = SynchronizationContext.Current;
        if (current != Context && !IsMainThread) state.ReplacedContext = current;
        Volatile.Write(ref state.MainThreadId, Environment.CurrentManagedThreadId);
        SynchronizationContext.SetSynchronizationContext(Context);
    }

    /// <summary>Forgets the main thread and drops queued work; restores the calling thread's earlier context.</summary>
    public static void Reset() => Release(State);

    internal static void Release(MainThreadState state)
    {
        if (SynchronizationContext.Current == Context)
            SynchronizationContext.SetSynchronizationContext(state.ReplacedContext);
        state.ReplacedContext = null;
        Volatile.Write(ref state.MainThreadId, 0);
        state.Queue.Clear();
    }

    public static void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        State.Queue.Enqueue(new MainThreadWork(RunAction, action));
    }

    public static void Post(SendOrPostCallback callback, object? state)
    {
        ArgumentNullException.ThrowIfNull(callback);
        State.Queue.Enqueue(new MainThreadWork(callback, state));
    }

    /// <summary>Runs what was queued before the call began; work queued meanwhile waits for the next call.</summary>
    public static int RunPending()
    {
        var queue = State.Queue;
        var count = queue.Count;
        var ran = 0;
        while (ran < count && queue.TryDequeue(out var item))
        {
            ran++;
            try
            {
                item.Callback(item.State);
            }
            catch (Exception e)
            {
                Debug.LogException(e);
            }
        }
        return ran;
    }
}
