/*
 * Runs the same fixture under xunit's invoker and under the engine's, to compare how each ends
 * when a continuation is queued after the last frame. RunFixture starts the chosen invoker on a
 * new thread and hands back its task, the collected failure and the context left on that thread.
 * The tests reach the fixture through its static Last property, which its constructor sets during
 * the run.
 */
using Engine.Threading;
using TestSupport;
using TestSupport.Runner;
using Xunit.Sdk;

namespace Engine.Tests.Runner;

/// <summary>
/// How the test runner ends a test whose class started its host in the constructor and whose body began work that
/// is answered after the last frame: the fixture runs on a thread of its own, as a test runner's test does.
/// </summary>
public sealed class EngineTestInvokerTests
{
    /// <summary>
    /// Running out this wait is the proof of the hang, so it has to exceed the time a normal end
    /// takes.
    /// </summary>
    private static readonly TimeSpan LongerThanAnyEnd = TimeSpan.FromSeconds(2);

    [Fact]
    public void Xunits_own_invoker_waits_for_ever_for_the_continuation_queued_after_the_last_frame()
    {
        var run = RunFixture(engineInvoker: false);
        var fixture = LateAnswerFixture.Last!;
        try
        {
            Assert.False(run.EndsWithin(LongerThanAnyEnd), "xunit's invoker ended the fixture: the reproduction no longer shows the hang");
            // This xunit context counts posted work until it has run, and here no further frame
            // comes to run it.
            Assert.IsType<AsyncTestSyncContext>(fixture.BodyContext);
            Assert.False(fixture.Resumed);
        }
        finally
        {
            // The hanging invocation does not reach its own clean-up, so the fixture's host is
            // shut down here.
            fixture.Dispose();
        }
    }

    [Fact]
    public void The_engine_invoker_runs_the_body_on_the_engine_context_ends_at_once_and_drops_what_came_late()
    {
        var run = RunFixture(engineInvoker: true);
        var fixture = LateAnswerFixture.Last!;
        // Done before the assertions, so that a hung run does not leave its host behind when the
        // first of them fails.
        if (!run.Invocation.IsCompleted) fixture.Dispose();

        Assert.True(run.Invocation.IsCompleted, "the test did not end when its body returned: the runner waits for work queued after its last frame");
        Assert.Null(run.Failure);
        Assert.Same(fixture.RunContext, fixture.BodyContext);
        Assert.False(fixture.Resumed);
        // A new thread starts with no context, so null means that the invoker put back what it
        // found.
        Assert.Null(run.ContextAfter);
        Assert.False(MainThread.IsRecorded);
        Assert.Equal(0, MainThread.PendingCount);
    }

    private static FixtureRun RunFixture(bool engineInvoker)
    {
        var method = typeof(LateAnswerFixture).GetMethod(nameof(LateAnswerFixture.AnswerAfterTheLastFrame))!;
        var test = new XunitTest(new FixtureTestCase(method), method.Name);
        var aggregator = new ExceptionAggregator();
        Task<decimal>? invocation = null;
        SynchronizationContext? contextAfter = null;
        var thread = new Thread(() =>
        {
            using var bus = new SynchronousMessageBus(new NullMessageSink(), stopOnFail: false);
            using var cancellation = new CancellationTokenSource();
            var invoker = engineInvoker
                ? new EngineTestInvoker(test, bus, typeof(LateAnswerFixture), [], method, [], [], aggregator, cancellation)
                : new XunitTestInvoker(test, bus, typeof(LateAnswerFixture), [], method, [], [], aggregator, cancellation);
            // The task is kept, not awaited, so the thread can finish even when the invocation
            // does not.
            invocation = invoker.RunAsync();
            contextAfter = SynchronizationContext.Current;
        });
        thread.Start();
        // The locals set on the thread are read only after this join, which also makes its writes
        // visible here.
        Assert.True(thread.Join(HeadlessHost.Patience), "the fixture's thread did not return from the invoker");
        return new FixtureRun(invocation!, aggregator.ToException(), contextAfter);
    }

    private sealed record FixtureRun(Task<decimal> Invocation, Exception? Failure, SynchronizationContext? ContextAfter)
    {
        public bool EndsWithin(TimeSpan time) => Invocation.Wait(time);
    }
}
