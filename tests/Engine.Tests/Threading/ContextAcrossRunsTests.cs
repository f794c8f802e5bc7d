using Engine.Threading;
using TestSupport;

namespace Engine.Tests.Threading;

/// <summary>One process running engine runs one after another, as a test process does.</summary>
public sealed class ContextAcrossRunsTests
{
    [Fact]
    public void An_await_begun_in_one_run_does_not_resume_in_the_frames_of_the_next()
    {
        var answer = new TaskCompletionSource();
        var resumed = false;
        async Task AwaitTheAnswer()
        {
            await answer.Task;
            resumed = true;
        }

        using (var first = new HeadlessHost())
        {
            _ = AwaitTheAnswer();
            first.Step();
        }
        using var second = new HeadlessHost();
        // The answer of the ended run comes while the next one runs, as a late server answer does.
        var answering = new Thread(answer.SetResult);
        answering.Start();
        answering.Join();

        second.StepSecondsWithout("the ended run's continuation in the next run's frames", () => resumed, 1f);
        Assert.Equal(0, MainThread.PendingCount);
    }
}
