namespace Engine.Threading;

/// <summary>
/// One engine context's main thread: an await that began in a run resumes in that run's queue, so a continuation that
/// comes back after its run has ended is dropped with the run instead of running in the next one's frames.
/// </summary>
internal sealed class MainThreadSynchronizationContext(MainThreadState run) : SynchronizationContext
{
    public override void Post(SendOrPostCallback d, object? state) => run.Queue.Enqueue(new MainThreadWork(d, state));

    public override void Send(SendOrPostCallback d, object? state)
    {
        if (Environment.CurrentManagedThreadId == Volatile.Read(ref run.MainThreadId))
        {
            d(state);
            return;
        }
        using var done = new ManualResetEventSlim();
        Exception? failure = null;
        Post(_ =>
        {
            try
            {
                d(state);
            }
            catch (Exception e)
            {
                failure = e;
            }
            finally
            {
                done.Set();
            }
        }, null);
        done.Wait();
        if (failure != null) throw new InvalidOperationException("Main-thread callback failed.", failure);
    }

    public override SynchronizationContext CreateCopy() => this;
}
