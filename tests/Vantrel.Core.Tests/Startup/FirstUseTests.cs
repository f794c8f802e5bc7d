/*
 * Covers a first touch of Core that comes before any explicit load: from a slot read, from an
 * Awake in the first scene, or from a worker thread. On the thread that runs the engine's frames
 * the use itself loads the SDK; from another thread the start-up is put off to a frame on the main
 * thread. Tests with threads of their own join them before asserting, so the locals they share are
 * read after the last write.
 */
using Engine;
using Engine.Threading;
using Vantrel.Initialization;
using Vantrel.Tests.Support;
using Vantrel.TestServices;

namespace Vantrel.Tests.Startup;

public class FirstUseTests
{
    [Fact]
    public void TheFirstReadOfASlotLoadsTheSdkAndSeesTheLoadedValue()
    {
        using var sdk = new SdkHost();

        Assert.NotNull(Core.Config);
    }

    [Fact]
    public void TheFirstReadOfAServiceSlotSeesTheStartedService()
    {
        using var sdk = new SdkHost();

        Assert.NotNull(Core.EngineHost);
    }

    // The scene is built on a thread of its own, which the SDK has not recorded as its main thread: that is how
    // a creation hook of the first scene sees the SDK, before the bootstrap records the thread after those hooks.
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, false)]
    [InlineData(true, true)]
    [InlineData(false, true)]
    public void AFirstUseFromAFirstSceneCreationHookFinishesTheStartUpWhetherOrNotTheMainThreadIsRecordedLater(bool bootstrapInstalled, bool asyncReportFromWorker)
    {
        using var sdk = new SdkHost();
        using var release = new ManualResetEventSlim();
        DeferredAsyncService.CompleteOnWorker = asyncReportFromWorker;
        DeferredAsyncService.Release = release;
        var seen = new List<string>();
        (bool Initialized, bool Initializing) afterFrames = default;
        // An exception left unhandled on this thread would end the process, so it is carried out
        // in a local and asserted after Join.
        Exception? failure = null;
        var sceneThread = new Thread(() =>
        {
            try
            {
                // This thread runs the engine's frames: it is the engine's main thread, not yet the SDK's.
                MainThread.RecordMainThread();
                sdk.Engine.Register("First", _ => new GameObject("Probe").AddComponent<CreationProbe>().Seen = seen);
                if (bootstrapInstalled)
                    CoreBootstrap.Install();
                sdk.Engine.Load("First");
                if (asyncReportFromWorker)
                {
                    // The worker's report has to be in before the frames run, otherwise three
                    // steps might pass without anything to resume.
                    release.Set();
                    DeferredAsyncService.Reported.Wait();
                }

                sdk.Engine.Step(3);
                afterFrames = (Core.IsInitialized, Core.IsInitializing);
            }
            catch (Exception e)
            {
                failure = e;
            }
        });
        sceneThread.Start();
        sceneThread.Join();
        // The event is disposed when the test ends, so the static field must not keep a reference
        // to it.
        DeferredAsyncService.Release = null;

        Assert.Null(failure);
        Assert.Equal(["main thread not recorded, configuration loaded"], seen);
        Assert.Equal((true, false), afterFrames);
        Assert.True(sdk.LogsContain("'Core' initialization finished with success."));
    }

    [Fact]
    public void AFirstUseOffTheMainThreadIsReportedOnceAndTheStartUpRunsOnTheMainThreadAtTheNextFrame()
    {
        using var sdk = new SdkHost();
        var mainThread = Environment.CurrentManagedThreadId;
        int? succeededOn = null;
        // Subscribing does not count as a first use; if it did, the SDK would start here and the
        // check after Join would fail.
        Core.InitializationSucceeded += () => succeededOn = Environment.CurrentManagedThreadId;

        var worker = new Thread(() =>
        {
            _ = Core.Config;
            // Second use on the same worker: it must neither start the SDK nor add another report
            // to the log.
            Core.Initialize();
        });
        worker.Start();
        worker.Join();
        Assert.False(Core.IsInitialized || Core.IsInitializing, "The start-up began on the worker.");

        // The test's own thread stands for the main thread, so the success event has to carry its
        // id.
        sdk.Engine.WaitUntil("the start-up to finish on the main thread", () => Core.IsInitialized, 1f, () => $"initialising {Core.IsInitializing}");
        Assert.Equal(mainThread, succeededOn);
        Assert.Single(sdk.Logs.Messages, m => m.StartsWith("Core was first used off the main thread", StringComparison.Ordinal));
    }

    private sealed class CreationProbe : Behaviour
    {
        public List<string> Seen { get; set; } = [];

        /// <summary>
        /// Operands are evaluated from left to right, so the thread state is noted before reading
        /// Core.Config sets off the load.
        /// </summary>
        protected override void Awake() =>
            Seen.Add((Utility.ThreadUtility.IsMainThread ? "main thread recorded" : "main thread not recorded") + (Core.Config is null ? "" : ", configuration loaded"));
    }
}
