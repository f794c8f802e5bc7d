using TestSupport;

namespace Engine.Tests.Runner;

/// <summary>
/// A test class as most are: its host starts in the constructor. Its body begins work whose answer comes from
/// another thread after the body's last frame, as a late server answer does. Not a test of its own: the invoker
/// tests run it.
/// </summary>
public sealed class LateAnswerFixture : IDisposable
{
    private readonly HeadlessHost _host = new();

    public LateAnswerFixture() => Last = this;

    /// <summary>The instance the last run made.</summary>
    public static LateAnswerFixture? Last { get; private set; }

    /// <summary>The context the body ran on.</summary>
    public SynchronizationContext? BodyContext { get; private set; }

    /// <summary>The main-thread context of the fixture's own engine run, as the body saw it.</summary>
    public SynchronizationContext? RunContext { get; private set; }

    /// <summary>Whether the work the body began ever went on after its answer.</summary>
    public bool Resumed { get; private set; }

    public void AnswerAfterTheLastFrame()
    {
        BodyContext = SynchronizationContext.Current;
        RunContext = Engine.Threading.MainThread.Context;
        var answer = new TaskCompletionSource();
        _ = ResumeAfterAsync(answer.Task);
        _host.Step();
        Task.Run(answer.SetResult).Wait();
    }

    public void Dispose() => _host.Dispose();

    private async Task ResumeAfterAsync(Task answer)
    {
        await answer;
        Resumed = true;
    }
}
