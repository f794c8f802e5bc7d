/*
 * Guards the frame loop against allocating on the managed heap once it has settled, using 300
 * behaviours of which every third has a waiting routine.
 */
using TestSupport;

namespace Engine.Tests.Objects;

public sealed class FrameAllocationTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void SteadyFramesWithManyBehavioursAndWaitingRoutinesAllocateNothing()
    {
        // The run lasts 125 * 0.02 = 2.5 seconds, so the routines are still waiting throughout.
        var wait = new WaitForSeconds(1000);
        var tickers = new List<Ticker>();
        for (var i = 0; i < 300; i++)
        {
            var ticker = new GameObject($"ticker {i}").AddComponent<Ticker>();
            if (i % 3 == 0) ticker.StartRoutine(Waiting(wait));
            tickers.Add(ticker);
        }
        // Warm-up frames absorb one-time allocations, such as first calls, before the counter is
        // read.
        _host.Step(5, 0.02f);

        var before = GC.GetAllocatedBytesForCurrentThread();
        _host.Step(120, 0.02f);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // 5 warm-up frames plus 120 measured ones.
        Assert.All(tickers, t => Assert.Equal(125, t.Updates));
    }

    private static System.Collections.IEnumerator Waiting(WaitForSeconds wait)
    {
        yield return wait;
    }

    private sealed class Ticker : Behaviour
    {
        public int Updates { get; private set; }

        protected internal override void Update() => Updates++;
        protected internal override void LateUpdate() { }
        protected internal override void FixedUpdate() { }
    }
}
