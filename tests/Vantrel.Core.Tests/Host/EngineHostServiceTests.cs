/*
 * Checks the engine host, which runs delays, routines, frame events and callbacks from other
 * threads on the engine's main thread. A test creates an SdkHost, gets the host through
 * StartedHost and then steps the engine by hand, so time passes only when the test says so. Work
 * queued by ThreadUtility waits for a frame, for the creation of the host or for an explicit
 * drain. The SdkHost has to exist before Core.Load is called.
 */
using System.Collections;
using Engine;
using Vantrel.Tests.Support;
using Vantrel.Utility;

namespace Vantrel.Tests.Host;

public class EngineHostServiceTests
{
    [Fact]
    public void ADelayOfZeroCallsBackInTheNextFrameNotAtOnce()
    {
        using var sdk = new SdkHost();
        var host = StartedHost();
        var calls = 0;

        // Even a zero delay waits for a frame, so code after this call can rely on the callback
        // not having run yet. Later frames do not repeat it.
        host.InvokeAfter(() => calls++, 0f);
        Assert.Equal(0, calls);
        sdk.Engine.Step();
        Assert.Equal(1, calls);
        sdk.Engine.Step(3);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void AtTimeScaleZeroOnlyTheRealTimeDelayCompletes()
    {
        using var sdk = new SdkHost();
        var host = StartedHost();
        var scaled = false;
        var realtime = false;
        // With the scale at 0, scaled time stands still however many frames are stepped, while
        // real time goes on. The value is static and is set back to 1 at the end.
        Time.TimeScale = 0f;

        host.InvokeAfter(() => scaled = true, 0.1f);
        host.InvokeAfterRealtime(() => realtime = true, 0.1f);
        sdk.Engine.Step(30);

        Assert.False(scaled);
        Assert.True(realtime);
        Time.TimeScale = 1f;
    }

    [Fact]
    public void ACancelledDelayNeverCallsBackAndAnUnknownOneOnlyWarns()
    {
        using var sdk = new SdkHost();
        var host = StartedHost();
        var called = false;
        // A delay is looked up by its delegate. Delegates made from the same local function in the
        // same scope are equal, so the one passed to cancel matches the one passed to InvokeAfter.
        void Callback() => called = true;

        host.InvokeAfter(Callback, 0.05f);
        host.CancelInvokeAfter(Callback);
        sdk.Engine.Step(10);
        // The first cancel already removed the entry, so this one finds nothing and only logs the
        // warning.
        host.CancelInvokeAfter(Callback);

        Assert.False(called);
        Assert.True(sdk.LogsContain("Could not find delegate. Impossible to cancel invokation."));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ACallbackArmedTwiceIsCancelledWholeBeforeOrAfterItsFirstCall(bool afterTheFirstCall)
    {
        using var sdk = new SdkHost();
        var host = StartedHost();
        var calls = 0;
        void Callback() => calls++;
        host.InvokeAfter(Callback, 0.1f);
        // The same callback now waits twice, and a single cancel has to remove whatever is left:
        // both entries, or only the 0.3 s one once the first has fired.
        host.InvokeAfter(Callback, 0.3f);
        if (afterTheFirstCall)
            sdk.Engine.WaitUntil("the first arming to call back", () => calls == 1, 1f, () => $"{calls} calls");

        host.CancelInvokeAfter(Callback);
        // Half a second passes both delays, so an entry that survived the cancel would show up in
        // the count.
        sdk.Engine.StepSeconds(0.5f);

        Assert.Equal(afterTheFirstCall ? 1 : 0, calls);
        Assert.False(sdk.LogsContain("Could not find delegate"));
    }

    [Fact]
    public void AStoppedRoutineWithACallbackNeverCallsIt()
    {
        using var sdk = new SdkHost();
        var host = StartedHost();
        var finished = new List<IEnumerator>();
        var steps = 0;
        var stopped = Frames(100, () => steps++);
        var completed = Frames(2, () => { });

        host.StartRoutine(stopped, finished.Add);
        host.StartRoutine(completed, finished.Add);
        // Three frames are enough for the routine with two yields to finish, while the one with a
        // hundred is still running.
        sdk.Engine.Step(3);
        host.StopRoutine(stopped);
        var stepsAtStop = steps;
        sdk.Engine.Step(5);

        // Stopping a routine is not completing it, so its callback is left out, and its step count
        // stays frozen as well.
        Assert.Equal([completed], finished);
        Assert.Equal(stepsAtStop, steps);
    }

    [Fact]
    public void AWorkersCallbackRunsAtTheNextFrameOnTheMainThread()
    {
        using var sdk = new SdkHost();
        StartedHost();
        int? ranOn = null;

        var worker = new Thread(() => ThreadUtility.ExecuteOnMainThread(() => ranOn = Environment.CurrentManagedThreadId));
        worker.Start();
        // After Join the worker has certainly queued its callback, so the null below shows that it
        // is waiting for a frame and not merely late.
        worker.Join();
        Assert.Null(ranOn);
        sdk.Engine.Step();

        Assert.Equal(Environment.CurrentManagedThreadId, ranOn);
    }

    [Fact]
    public void AWorkersCallbackQueuedBeforeTheHostExistsRunsWhenTheHostIsCreated()
    {
        // Automatic initialisation is off, so Load does not create the host and the callback is
        // queued with nobody to run it until Initialize.
        using var sdk = new SdkHost("{\"servicesFacade\":{\"initializeCoreAutomatically\":\"false\"}}");
        Core.Load();
        int? ranOn = null;
        var worker = new Thread(() => ThreadUtility.ExecuteOnMainThread(() => ranOn = Environment.CurrentManagedThreadId));
        worker.Start();
        worker.Join();

        Core.Initialize();

        Assert.Equal(Environment.CurrentManagedThreadId, ranOn);
    }

    [Fact]
    public void AWorkersCallbackQueuedByTheRunBeforeAReloadNeverRunsInTheNextOne()
    {
        using var sdk = new SdkHost("{\"servicesFacade\":{\"initializeCoreAutomatically\":\"false\"}}");
        var ran = false;
        var worker = new Thread(() => ThreadUtility.ExecuteOnMainThread(() => ran = true));
        worker.Start();
        worker.Join();

        sdk.Restart();
        Core.Load();
        Core.Initialize();
        // Drains the queue once more by hand, so that a callback still waiting would run now and
        // be noticed.
        ThreadUtility.InvokeAwaitingCallbacks();

        Assert.False(ran);
    }

    [Fact]
    public void OnTheMainThreadACallbackRunsBeforeTheCallReturns()
    {
        var ran = false;
        ThreadUtility.SetMainThreadId();

        ThreadUtility.ExecuteOnMainThread(() => ran = true);

        Assert.True(ran);
    }

    [Fact]
    public void TheHostSurvivesASceneChangeAndKeepsRaisingItsFrameEvent()
    {
        using var sdk = new SdkHost();
        var host = StartedHost();
        var updates = 0;
        host.Update += () => updates++;
        sdk.Engine.Register("Next", _ => { });

        sdk.Engine.Load("Next");
        sdk.Engine.Step(2);

        // The two stepped frames give two events, so the scene change neither cuts the handler off
        // nor adds a call of its own.
        Assert.Equal(2, updates);
        Assert.NotNull(((EngineHostService)host).Behaviour);
    }

    [Fact]
    public void DeinitialisingDestroysTheHostObjectAndDropsWaitingDelays()
    {
        using var sdk = new SdkHost();
        var host = (EngineHostService)StartedHost();
        var called = false;
        host.InvokeAfter(() => called = true, 0.5f);

        Core.Deinitialize();
        // Sixty frames are meant to outlast the 0.5 s delay, which would have fired by then had it
        // survived.
        sdk.Engine.Step(60);

        Assert.False(called);
        Assert.Null(host.Behaviour);
        // After deinitialising, starting a routine returns null and does not throw.
        Assert.Null(host.StartRoutine(Frames(1, () => { })));
    }

    /// <summary>
    /// Loads the core and returns its host. It works only where the settings let Load initialise by
    /// itself; otherwise it throws, so that a test stops here with a clear reason.
    /// </summary>
    private static IEngineHostService StartedHost()
    {
        Core.Load();
        return Core.EngineHost ?? throw new InvalidOperationException("The host did not start.");
    }

    /// <summary>
    /// A routine that calls step once per frame for count frames. The end is noticed only when it
    /// is resumed after the last yield, one frame later than the last step.
    /// </summary>
    private static IEnumerator Frames(int count, Action step)
    {
        for (var i = 0; i < count; i++)
        {
            step();
            yield return null;
        }
    }
}
