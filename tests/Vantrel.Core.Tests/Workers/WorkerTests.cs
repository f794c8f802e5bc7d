/*
 * Tests the worker that runs queued tasks one by one as the engine is stepped. A worker gets the
 * engine host service, so the constructor records the main thread and initializes that service
 * before any worker is made. Tests register Step tasks, step the host and read the shared log of
 * what ran. Locking the worker holds the queue still, so that several tasks are in it when it is
 * sorted out.
 */
using Engine.Logging;
using TestSupport;
using Vantrel.Utility;
using Vantrel.Workers;
using Task = Vantrel.Workers.Task;

namespace Vantrel.Tests.Workers;

public sealed class WorkerTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly EngineHostService engineHost = new();
    private readonly List<string> log = [];

    public WorkerTests()
    {
        ThreadUtility.SetMainThreadId();
        ((ICoreServiceBase)engineHost).Initialize();
    }

    public void Dispose()
    {
        ((ICoreServiceBase)engineHost).Deinitialize();
        // The engine goes last, after the service that runs on it has been shut down.
        host.Dispose();
    }

    [Fact]
    public void TasksRunOneAtATimeInOrder()
    {
        var worker = new Worker<Step>(engineHost);
        var first = new Step("show", "a", log);
        var second = new Step("show", "b", log);
        worker.RegisterTask(first);
        worker.RegisterTask(second);

        // Extra steps show that the second task stays queued as long as the first has not
        // finished.
        host.Step(3);
        Assert.Equal(["show a"], log);
        Assert.Same(first, worker.CurrentTask);
        first.Finish();
        host.Step(3);
        Assert.Equal(["show a", "show b"], log);
        second.Finish();
        host.Step(3);
        Assert.Null(worker.CurrentTask);
    }

    [Fact]
    public void PairsThatCancelAndRepeatedPairsAreDropped()
    {
        var worker = new Worker<Step>(engineHost);
        // Without the lock, "show a" could start before its opposite is registered.
        worker.Lock();
        worker.RegisterTask(new Step("show", "a", log));
        worker.RegisterTask(new Step("hide", "a", log));
        worker.RegisterTask(new Step("show", "b", log));
        worker.RegisterTask(new Step("show", "c", log));
        // This one finishes within Execute, so the queue can empty without a call to Finish.
        worker.RegisterTask(new Step("show", "b", log, finished: true));
        Assert.Equal(1, worker.LockDepth);

        worker.Unlock();
        host.Step(3);

        // "show a" and "hide a" cancel out. Of the repeated "show b" one run is left, and the
        // "show c" between the two goes as well.
        Assert.Equal(["show b"], log);
        Assert.Empty(worker.Tasks);
    }

    [Fact]
    public void InvalidTasksAreAbortedAndDuplicatesRefused()
    {
        using var logs = new LogCapture();
        var worker = new Worker<Step>(engineHost);
        worker.Lock();
        var invalid = new Step("show", "x", log, valid: false);
        // Registering does not check validity, so the task is accepted. The second call is refused
        // because the same instance is already queued.
        Assert.True(worker.RegisterTask(invalid));
        Assert.False(worker.RegisterTask(invalid));
        Assert.Contains(logs.Entries, e => e.Type == LogType.Error && e.Message == "Task already registered!");

        worker.Unlock();
        host.Step(2);
        // Validity is checked when the queue is worked off: the task is aborted, and the empty log
        // shows Execute was not called.
        Assert.Equal(Task.State.Aborted, invalid.CurrentState);
        Assert.Empty(log);
    }

    [Fact]
    public void TheSameTaskAsTheRunningOneIsNotQueuedAgain()
    {
        var worker = new Worker<Step>(engineHost);
        worker.RegisterTask(new Step("show", "a", log));
        // One step is enough to make the first task the running one.
        host.Step();
        // A different instance, but IsTheSameAs matches it by verb and target.
        Assert.False(worker.RegisterTask(new Step("show", "a", log)));
        Assert.True(worker.RegisterTask(new Step("show", "b", log)));
    }

    /// <summary>
    /// A task that logs its verb and target when run, then stays running until Finish is called,
    /// unless it was made with finished set.
    /// </summary>
    public sealed class Step(string verb, string target, List<string> log, bool valid = true, bool finished = false) : Task
    {
        public string Verb { get; } = verb;

        public string Target { get; } = target;

        public override void Execute()
        {
            base.Execute();
            log.Add(Verb + " " + Target);
            // Comes after the log entry and the base call, since it ends the task.
            if (finished)
                Success();
        }

        public void Finish() => Success();

        public override bool IsValidTask() => valid;

        /// <summary>
        /// Opposites share a target but differ in verb: "hide a" cancels "show a", not "show b".
        /// </summary>
        public override bool WouldCancel(Task task) => task is Step other && other.Target == Target && other.Verb != Verb;

        public override bool IsTheSameAs(Task task) => task is Step other && other.Target == Target && other.Verb == Verb;
    }
}
