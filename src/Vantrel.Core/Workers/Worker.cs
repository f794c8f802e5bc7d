/*
 * Registering a task or releasing the last lock calls TryRun, which starts the Run routine unless
 * one exists. Run prunes the queue, takes the front task, executes it and polls it each frame
 * until it is finished. The routine field marks a run in progress, so tasks registered meanwhile
 * only join the queue.
 */
using System.Collections;
using Vantrel.Utility;

namespace Vantrel.Workers;

/// <summary>
/// Runs queued tasks one at a time in a routine on the per-frame host. Before each task it drops pairs that cancel
/// each other and the first two of an A-B-A pattern; while locked it waits.
/// </summary>
public class Worker<T> where T : Task
{
    private readonly Utility.Semaphore lockCounter = new();
    private readonly ManagedQueue<T> tasks = new();
    private readonly IEngineHostService? host;
    private IEnumerator? routine;
    private T? currentTask;

    public Worker()
    {
    }

    /// <summary>A worker running on the given host instead of the SDK's own.</summary>
    public Worker(IEngineHostService host)
    {
        this.host = host;
    }

    public ManagedQueue<T> Tasks => tasks;

    public int LockDepth => lockCounter.Value;

    public bool IsLocked => lockCounter.IsLocked;

    public T? CurrentTask => currentTask;

    public void Lock() => lockCounter.Raise();

    /// <summary>
    /// Locks nest: after two Lock calls only the second Unlock restarts work. A surplus call does
    /// nothing.
    /// </summary>
    public void Unlock()
    {
        if (!IsLocked)
            return;
        lockCounter.Release();
        if (!IsLocked)
            TryRun();
    }

    public bool RegisterTask(T task)
    {
        // Silently refuses a repeat of the running task, but only with an empty queue: while A
        // runs and B waits, another A is accepted, since it would follow B.
        if (currentTask is not null && tasks.Count == 0 && currentTask.IsTheSameAs(task))
            return false;
        if (tasks.Contains(task))
        {
            Log.Error("Task already registered!");
            return false;
        }

        tasks.Enqueue(task);
        TryRun();
        return true;
    }

    public void RemoveTask(Predicate<T> predicate) => tasks.RemoveAllMatching(predicate);

    public void ClearTasks() => tasks.Clear();

    private void TryRun()
    {
        if (IsLocked || routine is not null)
            return;
        // Set before the host starts it, so a task registered from within the routine cannot start
        // a second one; cleared again if no routine was started, so a later call can retry.
        routine = Run();
        if ((host ?? Core.EngineHost)?.StartRoutine(routine) is null)
            routine = null;
    }

    private IEnumerator Run()
    {
        while (tasks.Count > 0)
        {
            // Checked between tasks only; a lock does not pause a task already executing.
            while (IsLocked)
                yield return null;
            RemoveCancelOuts();
            RemoveRepeatedPairs();
            // Pruning, or a removal during the locked wait, may have emptied the queue.
            if (tasks.Count == 0)
                break;
            var task = tasks.Dequeue();
            currentTask = task;
            if (task.IsValidTask())
            {
                task.Execute();
                while (!task.IsFinished)
                    yield return null;
            }
            else
            {
                task.Abort();
            }

            currentTask = null;
        }

        routine = null;
    }

    private void RemoveCancelOuts()
    {
        var node = tasks.List.First;
        while (node?.Next is { } next)
        {
            if (next.Value.WouldCancel(node.Value))
            {
                tasks.List.Remove(node);
                tasks.List.Remove(next);
                // Starts over because the removal makes new neighbours: in A, B, undo-B, undo-A
                // the inner pair goes first, then the outer.
                node = tasks.List.First;
                continue;
            }

            node = next;
        }
    }

    private void RemoveRepeatedPairs()
    {
        var node = tasks.List.First;
        while (node?.Next?.Next is { } third)
        {
            if (third.Value.IsTheSameAs(node.Value))
            {
                // A, B, A becomes the last A alone. The middle node goes first, while node still
                // links to it.
                tasks.List.Remove(node.Next);
                tasks.List.Remove(node);
                node = tasks.List.First;
                continue;
            }

            node = node.Next;
        }
    }
}
