using Engine.Threading;
using TestSupport;

namespace Engine.Tests.Runner;

/// <summary>The assembly's test framework at work: a test whose class starts its host in the constructor.</summary>
public sealed class HostInTheConstructorTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_fact_runs_on_the_engine_context_not_on_a_runner_context_that_counts_what_the_frames_post() =>
        Assert.Same(MainThread.Context, SynchronizationContext.Current);

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void A_theory_row_runs_on_the_engine_context_too(int frames)
    {
        _host.Step(frames);
        Assert.Same(MainThread.Context, SynchronizationContext.Current);
    }
}
