/*
 * Checks when routines start, resume and stop, and how failures and awaited work come back to the
 * engine. Most tests start the same small iterator on one behaviour, step the host by hand and
 * compare the log, whose "done" entry carries the frame number. The behaviour keeps a log of its
 * own, which one test replaces with the shared list to see both in order.
 */
using System.Collections;
using Engine.Logging;
using TestSupport;

namespace Engine.Tests.Routines;

public sealed class RoutineTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly Host _behaviour;
    private readonly List<string> _log = new();

    /// <summary>
    /// Field initialisers run before the constructor's body, so the host is already up when the
    /// behaviour is made.
    /// </summary>
    public RoutineTests() => _behaviour = new GameObject("runner").AddComponent<Host>();

    public void Dispose() => _host.Dispose();

    /// <summary>Starts a routine that logs "start", waits on <paramref name="wait"/>, then logs "done" with the frame.</summary>
    private Routine Run(object? wait) => _behaviour.StartRoutine(Waiting(wait));

    private IEnumerator Waiting(object? wait)
    {
        _log.Add("start");
        yield return wait;
        _log.Add($"done@{Time.FrameCount}");
    }

    [Fact]
    public void NullWaitsExactlyOneFrameAndRoutineRunsToFirstYieldAtOnce()
    {
        Run(null);
        // No frame has been stepped yet, so "start" can come only from the call that started the
        // routine.
        Assert.Equal(["start"], _log);
        _host.Step();
        Assert.Equal(["start", "done@1"], _log);
    }

    [Fact]
    public void GameTimeWaitFreezesAtTimeScaleZeroWhileRealTimeWaitDoesNot()
    {
        var game = Run(new WaitForSeconds(0.5f));
        var real = Run(new WaitForSecondsRealtime(0.5f));
        // Both waits begin before the scale drops to zero, so the game-time wait is frozen while
        // it is under way.
        Time.TimeScale = 0;
        _host.StepSeconds(0.6f);
        Assert.False(game.IsDone);
        Assert.True(real.IsDone);
        Assert.Equal(0, Time.GameTime);
        Assert.True(Time.RealtimeSinceStartup >= 0.6f - 1e-4f);
        Assert.True(Time.UnscaledTime >= 0.6f - 1e-4f);

        Time.TimeScale = 1;
        // 0.45 s of game time is still short of the 0.5 s wait; the four further frames carry it
        // past.
        _host.StepSeconds(0.45f);
        Assert.False(game.IsDone);
        _host.Step(4);
        Assert.True(game.IsDone);
    }

    [Fact]
    public void ConditionWaitsAreCheckedOncePerFrame()
    {
        var flag = false;
        var checks = 0;
        // The predicate counts its own calls. Three checks after three frames show that starting
        // the routine does not evaluate it.
        var until = Run(new WaitUntil(() => { checks++; return flag; }));
        var whileRoutine = Run(new WaitWhile(() => !flag));
        _host.Step(3);
        Assert.Equal(3, checks);
        Assert.False(until.IsDone);
        // The flag changes between frames, so the next step makes the fourth check and ends both
        // routines.
        flag = true;
        _host.Step();
        Assert.True(until.IsDone);
        Assert.True(whileRoutine.IsDone);
        Assert.Equal(4, checks);
    }

    [Fact]
    public void CustomInstructionResumesWhenItStopsWaiting()
    {
        var gate = new Gate();
        var routine = Run(gate);
        _host.Step(2);
        Assert.False(routine.IsDone);
        // Two frames have passed with the gate closed, so the routine resumes in the third.
        gate.Open = true;
        _host.Step();
        Assert.Equal(["start", "done@3"], _log);
    }

    [Fact]
    public void EndOfFrameResumesAfterLateUpdateOfTheSameFrame()
    {
        _behaviour.Log = _log;
        // This frame's own log entries are cleared, so the list below holds frame 2 alone.
        _host.Step();
        _log.Clear();
        // Starting from within Update puts the wait inside a running frame; "done@2" after
        // "LateUpdate" shows that it ends in that same frame.
        _behaviour.StartOnUpdate = () => _behaviour.StartRoutine(Waiting(WaitForEndOfFrame.Instance));
        _host.Step();
        Assert.Equal(["Update", "start", "LateUpdate", "done@2"], _log);
    }

    [Fact]
    public void NestedIteratorsAndRoutinesAreWaitedFor()
    {
        IEnumerator Inner(string name, int frames)
        {
            for (var i = 0; i < frames; i++) yield return null;
            _log.Add($"{name}@{Time.FrameCount}");
        }

        IEnumerator Outer()
        {
            yield return Inner("nested", 2);
            yield return _behaviour.StartRoutine(Inner("child", 3));
            _log.Add($"outer@{Time.FrameCount}");
        }

        _behaviour.StartRoutine(Outer());
        _host.Step(6);
        // The nested iterator ends in frame 2 and the outer one goes on at once, so the child's
        // three frames end in frame 5. Waiting on a started routine costs one frame more, hence
        // outer@6.
        Assert.Equal(["nested@2", "child@5", "outer@6"], _log);
    }

    [Fact]
    public void DisablingOrDestroyingTheHostStopsItsRoutines()
    {
        var first = Run(null);
        _behaviour.Enabled = false;
        // No step lies between disabling and this check: the routine has to end at once, and
        // enabling the host again must not revive it.
        Assert.True(first.IsDone);
        _behaviour.Enabled = true;
        var second = Run(new WaitForSeconds(1));
        _behaviour.GameObject.SetActive(false);
        Assert.True(second.IsDone);
        _behaviour.GameObject.SetActive(true);
        var third = Run(new WaitForSeconds(1));
        EngineObject.Destroy(_behaviour.GameObject);
        // This is longer than the 1 s waits, so a routine that had survived would have logged
        // "done" by now.
        _host.StepSeconds(1.5f);

        Assert.True(third.IsDone);
        Assert.DoesNotContain(_log, e => e.StartsWith("done", StringComparison.Ordinal));
        Assert.Equal(0, RoutineScheduler.RunningCount);
    }

    [Fact]
    public void StopRoutineAndStopAllEndOnlyWhatWasAsked()
    {
        var stopped = Run(null);
        var kept = Run(new WaitForSeconds(0.05f));
        _behaviour.StopRoutine(stopped);
        _host.Step(5);
        // Both routines logged "start", but the stopped one never resumed; the kept one finished
        // its 0.05 s in frame 3.
        Assert.Equal(["start", "start", "done@3"], _log);
        var a = Run(null);
        var b = Run(null);
        _behaviour.StopAllRoutines();
        // The kept routine had already ended in frame 3, so a and b are the ones that
        // StopAllRoutines ends here.
        Assert.True(a.IsDone && b.IsDone && kept.IsDone);
    }

    [Fact]
    public void ThrowingRoutineIsLoggedWithItsObjectsNameAndOthersGoOn()
    {
        IEnumerator Faulty()
        {
            // Yielding first moves the throw into a later frame, so it is raised while the
            // scheduler runs and not inside StartRoutine.
            yield return null;
            throw new InvalidOperationException("routine broke");
        }

        var faulty = _behaviour.StartRoutine(Faulty());
        var healthy = Run(new WaitForSeconds(0.1f));
        _host.Step(10);
        Assert.True(faulty.IsDone);
        Assert.True(healthy.IsDone);
        Assert.True(_host.Logs.Contains(LogType.Exception, "'runner'"));
        Assert.True(_host.Logs.Contains(LogType.Exception, "routine broke"));
    }

    [Fact]
    public void AwaitContinuationsComeBackOnTheMainThreadAtTheQueuePhase()
    {
        var mainThread = Environment.CurrentManagedThreadId;
        int? continuedOn = null;
        var previous = SynchronizationContext.Current;
        // An await captures the current context, so the continuation is posted to the engine's
        // queue instead of running on a pool thread.
        SynchronizationContext.SetSynchronizationContext(Engine.Threading.MainThread.Context);
        try
        {
            async Task WorkAsync()
            {
                await Task.Run(() => Thread.Sleep(1));
                continuedOn = Environment.CurrentManagedThreadId;
            }

            var work = WorkAsync();
            // Waiting without stepping separates posting from running: the continuation is queued,
            // yet continuedOn stays null until the next frame.
            Assert.True(SpinWait.SpinUntil(() => Engine.Threading.MainThread.PendingCount > 0, 5000));
            Assert.Null(continuedOn);
            _host.Step();
            Assert.True(work.IsCompleted);
            Assert.Equal(mainThread, continuedOn);
        }
        finally
        {
            // Restored even when an assertion fails, so the thread does not keep the engine's
            // context.
            SynchronizationContext.SetSynchronizationContext(previous);
        }
    }

    private sealed class Gate : CustomYieldInstruction
    {
        public bool Open { get; set; }
        public override bool KeepWaiting => !Open;
    }

    private sealed class Host : Behaviour
    {
        public List<string> Log { get; set; } = new();
        public Action? StartOnUpdate { get; set; }

        protected internal override void Update()
        {
            Log.Add("Update");
            StartOnUpdate?.Invoke();
            // Cleared after the call, so the action runs in one frame only.
            StartOnUpdate = null;
        }

        protected internal override void LateUpdate() => Log.Add("LateUpdate");
    }
}
