using System.Collections.Concurrent;
using Engine.Logging;

namespace Engine.Threading;

/// <summary>The main thread's work queue, pumped once per frame by the loop.</summary>
public static class MainThread
{
    private static readonly ConcurrentQueue<WorkItem> Queue = new();
    private static readonly SendOrPostCallback RunAction = state => ((Action)state!)();
    private static int _mainThreadId;
    private static SynchronizationContext? _replacedContext;

    public static SynchronizationContext Context { get; } = new MainThreadSynchronizationContext();

    public static bool IsRecorded => Volatile.Read(ref _mainThreadId) != 0;

    public static bool IsMainThread => Environment.CurrentManagedThreadId == Volatile.Read(ref _mainThreadId);

    public static int PendingCount => Queue.Count;

    /// <summary>Marks the calling thread as main and installs the context so awaits return to it.</summary>
    public static void RecordMainThread()
    {
        var current = SynchronizationContext.Current;
        if (current != Context) _replacedContext = current;
        Volatile.Write(ref _mainThreadId, Environment.CurrentManagedThreadId);
        SynchronizationContext.SetSynchronizationContext(Context);
    }

    /// <summary>Forgets the main thread and drops queued work; restores the calling thread's earlier context.</summary>
    public static void Reset()
    {
        if (SynchronizationContext.Current == Context)
            SynchronizationContext.SetSynchronizationContext(_replacedContext);
        _replacedContext = null;
        Volatile.Write(ref _mainThreadId, 0);
        Queue.Clear();
    }

    public static void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        Queue.Enqueue(new WorkItem(RunAction, action));
    }

    public static void Post(SendOrPostCallback callback, object? state)
    {
        ArgumentNullException.ThrowIfNull(callback);
        Queue.Enqueue(new WorkItem(callback, state));
    }

    /// <summary>Runs what was queued before the call began; work queued meanwhile waits for the next call.</summary>
    public static int RunPending()
    {
        var count = Queue.Count;
        var ran = 0;
        while (ran < count && Queue.TryDequeue(out var item))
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

    private readonly record struct WorkItem(SendOrPostCallback Callback, object? State);
}
