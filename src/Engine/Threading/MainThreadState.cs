using System.Collections.Concurrent;

namespace Engine.Threading;

/// <summary>The main thread of one engine context and the work queued for it.</summary>
internal sealed class MainThreadState
{
    public readonly ConcurrentQueue<MainThreadWork> Queue = new();
    public readonly MainThreadSynchronizationContext Context;
    public int MainThreadId;
    public SynchronizationContext? ReplacedContext;

    public MainThreadState() => Context = new MainThreadSynchronizationContext(this);
}
