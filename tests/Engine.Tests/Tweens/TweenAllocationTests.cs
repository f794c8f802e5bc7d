/*
 * Guards the tween runner against per-frame garbage. It starts 300 objects' worth of endless
 * tweens and looping sequences, lets them warm up, then compares the thread's allocated byte count
 * around further frames.
 */
using System.Numerics;
using Engine.Tweens;

namespace Engine.Tests.Tweens;

public class TweenAllocationTests : IDisposable
{
    private readonly TweenClock _clock = new();

    public void Dispose() => _clock.Dispose();

    [Fact]
    public void Hundreds_of_running_tweens_and_sequences_allocate_nothing_per_frame()
    {
        for (var i = 0; i < 300; i++)
        {
            var transform = new GameObject("t" + i).Transform;
            transform.TweenMove(new Vector3(i, 1, 0), 2f).SetLoops(-1, LoopType.Yoyo);
            transform.TweenPunchScale(new Vector3(0.2f), 1f).SetLoops(-1);
            Tween.Sequence()
                .Append(transform.TweenLocalRotate(new Vector3(0, 90, 0), 0.5f))
                .Join(transform.TweenLocalMoveY(2f, 0.25f))
                .AppendCallback(() => { })
                .AppendInterval(0.25f)
                .SetLoops(-1);
        }
        // First-run work such as starting tweens and JIT compilation may allocate, so it happens
        // before counting.
        _clock.Run(0.5f);

        var before = GC.GetAllocatedBytesForCurrentThread();
        // Two seconds is longer than the 0.75 s sequences, so loop restarts are measured as well.
        _clock.Run(2f);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
    }
}
