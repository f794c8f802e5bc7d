/*
 * Tests the queue that carries work from other threads to the main thread. The constructor records
 * the test's thread as the main one, Post queues an action, and RunPending runs what is queued on
 * the calling thread. Because MainThread is static state, Dispose resets it after each test. The
 * context tests check that awaits return through the same queue and that Reset restores the
 * thread's earlier SynchronizationContext.
 */
using Engine.Logging;
using Engine.Threading;
using TestSupport;

namespace Engine.Tests.Threading;

public sealed class MainThreadTests : IDisposable
{
    public MainThreadTests() => MainThread.RecordMainThread();

    public void Dispose() => MainThread.Reset();

    [Fact]
    public void PostFromWorkerRunsOnMainThreadAtNextPump()
    {
        var ranOnMain = false;
        var ran = false;
        // Worker.Run joins its thread, so the action is surely queued by the next line and the
        // check that it has not run yet is no race.
        Worker.Run(() => MainThread.Post(() =>
        {
            ran = true;
            ranOnMain = MainThread.IsMainThread;
        }));

        Assert.False(ran);
        Assert.True(MainThread.IsMainThread);
        // RunPending returns how many actions it ran.
        Assert.Equal(1, MainThread.RunPending());
        Assert.True(ran);
        Assert.True(ranOnMain);
        Assert.False(Worker.Run(() => MainThread.IsMainThread));
    }

    [Fact]
    public void WorkQueuedDuringPumpWaitsForNextPump()
    {
        var order = new List<string>();
        MainThread.Post(() =>
        {
            order.Add("first");
            // Work posted during a pump waits for the next one; otherwise an action that posts
            // itself again would keep a single pump going forever.
            MainThread.Post(() => order.Add("second"));
        });

        MainThread.RunPending();
        Assert.Equal(["first"], order);
        MainThread.RunPending();
        Assert.Equal(["first", "second"], order);
    }

    [Fact]
    public void ThrowingWorkIsLoggedAndOthersStillRun()
    {
        using var capture = new LogCapture();
        var ran = false;
        // The throwing action is queued first, so the second one runs only if the pump carries on
        // after an exception.
        MainThread.Post(() => throw new InvalidOperationException("boom"));
        MainThread.Post(() => ran = true);

        MainThread.RunPending();

        Assert.True(ran);
        Assert.True(capture.Contains(LogType.Exception, "boom"));
    }

    [Fact]
    public void RecordingAgainUnderAContextSwappedInSinceStillGivesBackTheThreadsOwnAtReset()
    {
        // The constructor has already recorded this thread, so that is undone first and the next
        // recording finds threadsOwn in place.
        MainThread.Reset();
        var threadsOwn = new CountingContext();
        SynchronizationContext.SetSynchronizationContext(threadsOwn);
        try
        {
            MainThread.RecordMainThread();
            // A second recording must not take this newer context for the thread's own, or Reset
            // would restore the wrong one.
            SynchronizationContext.SetSynchronizationContext(new CountingContext());
            MainThread.RecordMainThread();
            Assert.Same(MainThread.Context, SynchronizationContext.Current);

            MainThread.Reset();

            Assert.Same(threadsOwn, SynchronizationContext.Current);
        }
        finally
        {
            // Clears the test's context from the thread and records again, so that Dispose finds
            // the state the constructor had set up.
            SynchronizationContext.SetSynchronizationContext(null);
            MainThread.RecordMainThread();
        }
    }

    [Fact]
    public void AwaitContinuationReturnsThroughContext()
    {
        var continuedOnMain = false;
        async Task Work()
        {
            await Task.Run(() => { }).ConfigureAwait(true);
            continuedOnMain = MainThread.IsMainThread;
        }

        var task = Work();
        var waited = System.Diagnostics.Stopwatch.StartNew();
        // The loop has to pump: the continuation waits in the queue for this very thread, so
        // blocking on the task would deadlock. The time limit turns a lost continuation into a
        // failed assertion.
        while (!task.IsCompleted && waited.Elapsed < HeadlessHost.Patience)
        {
            Thread.Sleep(1);
            MainThread.RunPending();
        }

        Assert.True(task.IsCompleted, $"the continuation never ran on the main thread in {waited.Elapsed.TotalSeconds:0.0} s");
        Assert.True(continuedOnMain);
    }
}
