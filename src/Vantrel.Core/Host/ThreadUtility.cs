using Engine;
using Vantrel.FilteredLogger.Output;

namespace Vantrel.Utility;

/// <summary>
/// The main thread's id and a queue of callbacks that the per-frame host runs on the main thread, so that work
/// finished on other threads reaches SDK and game code there.
/// </summary>
public static class ThreadUtility
{
    // The thread that runs the engine stays the same across its runs; the queue is per run, so callbacks queued
    // for a run that was reset never reach the next one.
    private static int mainThreadId;

    private static MainThreadQueue Run => EngineContext.Current.Local<MainThreadQueue>();

    public static bool IsMainThread => Environment.CurrentManagedThreadId == Volatile.Read(ref mainThreadId);

    /// <summary>Records the calling thread as the main thread.</summary>
    public static void SetMainThreadId() => Volatile.Write(ref mainThreadId, Environment.CurrentManagedThreadId);

    /// <summary>Runs the callback now on the main thread; from any other thread, at the host's next drain.</summary>
    public static void ExecuteOnMainThread(Action? callback)
    {
        if (callback is null)
            return;
        var run = Run;
        if (IsMainThread)
        {
            if (!run.WasDispatched && !run.WarnedNeverDispatched)
            {
                run.WarnedNeverDispatched = true;
                EngineConsole.Warning(
                    "Main thread dispatcher has never been called. Callbacks queued from other threads will not run until 'ThreadUtility.InvokeAwaitingCallbacks' is called, for example by installing the per-frame host service.");
            }

            callback();
            return;
        }

        lock (run.Gate)
            run.Awaiting.Add(callback);
    }

    /// <summary>Takes the whole queue at once and runs it in queued order; callbacks queued meanwhile wait for the next drain.</summary>
    public static void InvokeAwaitingCallbacks()
    {
        var run = Run;
        run.WasDispatched = true;
        List<Action> taken;
        lock (run.Gate)
        {
            if (run.Awaiting.Count == 0)
                return;
            taken = run.Awaiting;
            run.Awaiting = [];
        }

        foreach (var callback in taken)
        {
            try
            {
                callback();
            }
            catch (Exception e)
            {
                EngineConsole.Error("Exception in a callback run on the main thread:\n" + e);
            }
        }
    }

    public static void RunMethodInThread(Action? target, Action<string>? callback)
    {
        var name = target?.Method.Name ?? "null";
        var thread = new Thread(() => RunGuarded(name, target is null ? null : () => { target(); return Task.CompletedTask; }, callback)) { Name = name, IsBackground = true };
        thread.Start();
    }

    public static void RunMethodInThreadAsync(Func<Task>? target, Action<string>? callback)
    {
        var name = target?.Method.Name ?? "null";
        var thread = new Thread(() => RunGuarded(name, target, callback)) { Name = name, IsBackground = true };
        thread.Start();
    }

    private static void RunGuarded(string name, Func<Task>? target, Action<string>? callback)
    {
        if (target is null)
        {
            Log.Error("Target method passed to the thread is null");
            return;
        }

        var result = "Success";
        try
        {
            Log.InfoFormat("[Thread / {0}] Started", name);
            target().GetAwaiter().GetResult();
        }
        catch (OperationCanceledException)
        {
            result = "Async task cancelled.";
        }
        catch (ThreadInterruptedException)
        {
            Log.Error("Thread aborted while executing " + name);
            result = "Aborted";
        }
        catch (Exception e) when (e.InnerException is ThreadInterruptedException)
        {
            Log.Error("Thread aborted with nested exception while executing " + name);
            result = "Aborted with nested exception";
        }
        catch (Exception e)
        {
            Log.ErrorFormat("Exception while executing thread:\n{0}", e);
            result = "Unexpected error";
        }
        finally
        {
            Log.InfoFormat("[Thread / {0}] Result: {1}", name, result);
            callback?.Invoke(result);
        }
    }

    private sealed class MainThreadQueue
    {
        public readonly Lock Gate = new();
        public List<Action> Awaiting = [];
        public volatile bool WasDispatched;
        public bool WarnedNeverDispatched;
    }
}
