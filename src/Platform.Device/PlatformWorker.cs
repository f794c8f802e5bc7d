using System.Collections.Concurrent;
using Engine.Logging;

namespace Platform.Device;

/// <summary>
/// The thread the device's platform parts answer on, as the real ones answer on threads of their own. Work
/// runs in the order it was posted; a listener that throws is reported and the worker goes on.
/// </summary>
public sealed class PlatformWorker : IDisposable
{
    private readonly BlockingCollection<Action> _queue = new();
    private readonly Thread _thread;

    public PlatformWorker()
    {
        _thread = new Thread(Run) { IsBackground = true, Name = "Device platform" };
        _thread.Start();
    }

    public bool IsWorkerThread => Environment.CurrentManagedThreadId == _thread.ManagedThreadId;

    public void Post(Action work)
    {
        ArgumentNullException.ThrowIfNull(work);
        if (_queue.IsAddingCompleted) return;
        try
        {
            _queue.Add(work);
        }
        catch (InvalidOperationException)
        {
            // Disposed meanwhile: the device is gone, so is its answer.
        }
    }

    /// <summary>Waits until everything posted before the call has run; false on time-out.</summary>
    public bool Flush(TimeSpan timeout)
    {
        if (IsWorkerThread) return true;
        using var done = new ManualResetEventSlim();
        Post(done.Set);
        return done.Wait(timeout);
    }

    public void Dispose()
    {
        _queue.CompleteAdding();
        if (IsWorkerThread) return;
        // A listener still busy after the wait keeps the queue it reads from; the thread ends with it.
        if (_thread.Join(TimeSpan.FromSeconds(5))) _queue.Dispose();
    }

    private void Run()
    {
        foreach (var work in _queue.GetConsumingEnumerable())
        {
            try
            {
                work();
            }
            catch (Exception e)
            {
                Debug.LogWarning($"A listener failed on the device's platform thread: {e.GetType().Name}: {e.Message}");
            }
        }
    }
}
