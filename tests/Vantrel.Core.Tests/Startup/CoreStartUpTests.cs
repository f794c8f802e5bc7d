/*
 * Exercises start-up, shut-down and restart of the static Core facade under configurations handed
 * to SdkHost as JSON. Tests pick services through that configuration, drive Core with Load,
 * Initialize, Deinitialize or a plain read, then compare Core's state, the captured log and
 * StartLog, where the test services record their instances, starts and stops. Load also starts the
 * SDK unless initializeCoreAutomatically turns that off, and a configuration that omits the key
 * still starts; Initialize is the explicit route and can report its result to a callback. Handlers
 * on Core's static events come off in finally blocks, so a throwing test does not leave them
 * behind.
 */
using TestSupport;
using Vantrel.FilteredLoggerConfigurator;
using Vantrel.Initialization;
using Vantrel.Input;
using Vantrel.Tests.Support;
using Vantrel.TestServices;

namespace Vantrel.Tests.Startup;

public class CoreStartUpTests
{
    private const string Success = "'Core' initialization finished with success.";
    private const string Failure = "'Core' initialization finished with failure.";

    [Fact]
    public void DefaultConfigurationStartsEveryServiceAfterItsDependencies()
    {
        using var sdk = new SdkHost();
        var succeeded = 0;
        Core.InitializationSucceeded += OnSucceeded;
        try
        {
            Core.Load();
        }
        finally
        {
            Core.InitializationSucceeded -= OnSucceeded;
        }

        Assert.True(Core.IsInitialized);
        Assert.Equal(1, succeeded);
        Assert.True(sdk.LogsContain(Success));
        var order = Core.Initializers.Select(i => i.ServiceType!).ToList();
        Assert.All(Core.Initializers, i => Assert.True(i.ServiceInstance!.IsInitialized, i.ToString()));
        foreach (var expected in new[]
                 {
                     typeof(LoggerConfiguratorService), typeof(EngineHostService), typeof(ActivityService), typeof(InputService),
                     typeof(ApplicationMetadataService), typeof(HostBoundService), typeof(DeferredAsyncService), typeof(UndeclaredService),
                 })
        {
            Assert.Contains(expected, order);
        }

        // The test slot has no service in the default configuration, so nothing implementing its
        // contract may have been picked up by itself.
        Assert.DoesNotContain(order, t => typeof(ITestSlotService).IsAssignableFrom(t));
        AssertBefore(order, typeof(LoggerConfiguratorService), typeof(EngineHostService), typeof(InputService), typeof(ActivityService));
        AssertBefore(order, typeof(InputService), typeof(DeferredAsyncService));
        AssertBefore(order, typeof(EngineHostService), typeof(DeferredAsyncService), typeof(HostBoundService));
        AssertBefore(order, typeof(DeferredAsyncService), typeof(HostBoundService));
        // Services from configurable slots are recognised by the class of their initializer, and
        // each has to start before UndeclaredService. Single also makes the test throw if one
        // service type has two initializers.
        foreach (var slotService in order.Where(t => Core.Initializers.Single(i => i.ServiceType == t) is TypeConfigurableCoreServiceInitializer<ICoreService>))
            AssertBefore(order, slotService, typeof(UndeclaredService));

        Assert.IsType<EngineHostService>(Core.EngineHost);
        Assert.IsType<InputService>(Core.Input);
        Assert.IsType<ActivityService>(Core.Activity);
        Assert.IsType<LoggerConfiguratorService>(Core.LoggerConfigurator);
        // The built-in configuration names the remote-config module's handler, which the SDK's core alone does not carry.
        Assert.Equal("Vantrel.Firebase.FirebaseRemoteConfigHandler", Core.Config!.GetConfigNode<ServicesFacadeConfigNode>()!.remoteConfigHandlerTypeName);
        Assert.Null(Core.RemoteConfigHandler);
        Assert.Null(Core.States);
        Assert.Same(Core.EngineHost, Core.GetService<IEngineHostService>());
        Assert.NotNull(Core.GetService<IApplicationMetadataService>());
        Assert.NotNull(Core.GetService<HostBoundService>());

        void OnSucceeded() => succeeded++;
    }

    [Fact]
    public void AnAsynchronousServiceHoldsTheStartUpUntilItReportsFromItsWorker()
    {
        using var sdk = new SdkHost("{\"servicesFacade\":{\"initializeCoreAutomatically\":\"false\"}}");
        using var release = new ManualResetEventSlim();
        DeferredAsyncService.CompleteOnWorker = true;
        DeferredAsyncService.Release = release;
        // Nullable, so that a callback that has not come yet (null) differs from one that reported
        // failure (false).
        bool? outcome = null;

        Core.Initialize(result => outcome = result);
        Assert.True(Core.IsInitializing);
        // Three frames pass while the worker is still held back; neither the callback nor the
        // later HostBoundService may have run by then.
        sdk.Engine.Step(3);
        Assert.Null(outcome);
        Assert.DoesNotContain("start " + nameof(HostBoundService), StartLog.Started);

        release.Set();
        // Once Reported is set the worker has delivered its result, yet the outcome stays null
        // until the next Step. The sequence therefore resumes on an engine frame and not on the
        // worker thread.
        Assert.True(DeferredAsyncService.Reported.Wait(HeadlessHost.Patience), $"the released service never reported in {HeadlessHost.Patience.TotalSeconds} s");
        Assert.Null(outcome);
        sdk.Engine.Step();
        Assert.True(outcome);
        Assert.True(Core.IsInitialized);
        Assert.Contains("start " + nameof(HostBoundService), StartLog.Started);
    }

    /// <summary>
    /// Both values count as off: Load leaves the SDK idle, and a service lookup gives null. The
    /// setting does not block an explicit Initialize, which still starts everything.
    /// </summary>
    [Theory]
    [InlineData("False")]
    [InlineData("yes")]
    public void OnlyTrueStartsTheSdkOnLoad(string value)
    {
        using var sdk = new SdkHost("{\"servicesFacade\":{\"initializeCoreAutomatically\":\"" + value + "\"}}");

        Core.Load();
        Assert.False(Core.IsInitialized);
        Assert.False(Core.IsInitializing);
        Assert.Null(Core.GetService<IEngineHostService>());

        Core.Initialize();
        Assert.True(Core.IsInitialized);
    }

    [Fact]
    public void AFirstUseOfTheFacadeBeforeTheLoadHookLoadsAndStartsIt()
    {
        using var sdk = new SdkHost();

        // This property read is the first touch of Core and already returns true, so loading and
        // starting both finish inside it. The Load that follows must add nothing, which the single
        // success line in the log proves.
        Assert.True(Core.IsInitialized);
        Assert.NotNull(Core.Config);
        Core.Load();
        Assert.Equal(1, sdk.Logs.Messages.Count(m => m.Contains(Success, StringComparison.Ordinal)));
    }

    /// <summary>
    /// The expected reasons are matched as literal text. In the second row the same implementation
    /// is listed twice, and the separator after the last entry belongs to the message, so the
    /// string ends in a comma and a space.
    /// </summary>
    [Theory]
    [InlineData("MissingRequirementSlotService",
        "\nMissing required services: 'Vantrel.TestServices.IUnimplementedTestService'.")]
    [InlineData("DoublyNamedRequirementSlotService",
        "\nRedundant implementations found of required service types:\n'Vantrel.IEngineHostService': 'Vantrel.EngineHostService', 'Vantrel.EngineHostService', ")]
    public void AMissingOrRedundantRequiredServiceFailsTheStartUpWithTheFullReason(string service, string reason)
    {
        using var sdk = new SdkHost("{\"servicesFacade\":{\"servicesConfig\":{\"testSlotServiceType\":\"Vantrel.TestServices." + service + "\"}}}");
        var failed = 0;
        bool? outcome = null;
        Core.InitializationFailed += OnFailed;
        try
        {
            Core.Initialize(result => outcome = result);
        }
        finally
        {
            Core.InitializationFailed -= OnFailed;
        }

        Assert.Equal(1, failed);
        Assert.False(outcome);
        Assert.False(Core.IsInitialized);
        Assert.False(Core.IsInitializing);
        Assert.True(sdk.LogsContain(
            "Cannot Initialize Core. Services required by 'Vantrel.TestServices." + service + "' are not set up correctly."
            + reason
            + "\nCheck Service Facade Config Node, install missing services or remove redundant implementations of services."));
        // An empty list shows that requirements are checked before the recording test services are
        // created, so a rejected set leaves nothing to stop.
        Assert.Empty(StartLog.Instances);

        void OnFailed() => failed++;
    }

    /// <summary>
    /// Both rows configure the same failing service. With an empty ignore list its failure ends the
    /// whole start-up; with its full type name listed, the start-up carries on and finishes with
    /// success.
    /// </summary>
    [Theory]
    [InlineData("[]", false)]
    [InlineData("[\"Vantrel.TestServices.FailingSlotService\"]", true)]
    public void AFailingServiceStopsTheStartUpUnlessItsTypeIsIgnored(string ignored, bool expectedSuccess)
    {
        using var sdk = new SdkHost("{\"servicesFacade\":{\"ignoredInitializationFailureTypes\":" + ignored
            + ",\"servicesConfig\":{\"testSlotServiceType\":\"Vantrel.TestServices.FailingSlotService\"}}}");

        Core.Load();

        Assert.Equal(expectedSuccess, Core.IsInitialized);
        Assert.False(Core.IsInitializing);
        // The log search must give the opposite of expectedSuccess, so the ignored row also proves
        // that the failure line is absent.
        Assert.Equal(!expectedSuccess, sdk.LogsContain("Core initialization failed. Service that failed to initialize is 'Vantrel.TestServices.FailingSlotService'"));
        Assert.True(sdk.LogsContain(expectedSuccess ? Success : Failure));
    }

    /// <summary>
    /// One row fails because a service depends on itself, the other because a service throws while
    /// starting. Either way the caller gets false and a failure event, and no exception escapes
    /// from Initialize.
    /// </summary>
    [Theory]
    [InlineData("Vantrel.TestServices.SelfRequiringSlotService", "Cyclic dependency found on item 'Vantrel.TestServices.SelfRequiringSlotService - TypeConfigurableCoreServiceInitializer`1'")]
    [InlineData("Vantrel.TestServices.ThrowingSlotService", "Exception while initializing services:\nSystem.InvalidOperationException: The throwing test service failed to start.")]
    public void ACycleOrAnErrorInsideTheSequenceEndsTheStartUpAsFailed(string slotType, string reason)
    {
        using var sdk = new SdkHost("{\"servicesFacade\":{\"initializeCoreAutomatically\":\"false\",\"servicesConfig\":{\"testSlotServiceType\":\"" + slotType + "\"}}}");
        var failed = 0;
        var outcomes = new List<bool>();
        Core.InitializationFailed += OnFailed;
        try
        {
            Core.Initialize(outcomes.Add);
            Assert.False(Core.IsInitializing);
            // A failed attempt clears IsInitializing, so this call is a fresh attempt and not a
            // repeat to be ignored. Hence two false results and two failure events.
            Core.Initialize(outcomes.Add);
        }
        finally
        {
            Core.InitializationFailed -= OnFailed;
        }

        Assert.Equal([false, false], outcomes);
        Assert.Equal(2, failed);
        Assert.True(sdk.LogsContain(reason));
        Assert.False(Core.IsInitialized);

        void OnFailed() => failed++;
    }

    [Fact]
    public void TheCycleReportQuotesTheCaughtErrorWholeNamingTheInitializerByItsGenericTypeName()
    {
        using var sdk = new SdkHost("{\"servicesFacade\":{\"initializeCoreAutomatically\":\"false\",\"servicesConfig\":{\"testSlotServiceType\":\"Vantrel.TestServices.SelfRequiringSlotService\"}}}");

        Core.Initialize();

        const string head = "Core initialization failed. Cyclic dependency between services found. Details can be found in inner exception:\n'"
            + "System.InvalidOperationException: Cyclic dependency found on item 'Vantrel.TestServices.SelfRequiringSlotService - TypeConfigurableCoreServiceInitializer`1'";
        var report = Assert.Single(sdk.Logs.Messages, m => m.StartsWith(head, StringComparison.Ordinal));
        // The report consists of the head, the stack trace and a closing quote. Dropping the
        // head's length from the front and one character from the end leaves the trace, which must
        // open with a line break and "   at ", the way .NET prints the first stack frame.
        var trace = report[head.Length..^1];
        Assert.EndsWith("'", report, StringComparison.Ordinal);
        Assert.StartsWith(Environment.NewLine + "   at ", trace, StringComparison.Ordinal);
    }

    [Fact]
    public void ANewAttemptAfterAFailedStartUpFirstStopsWhatTheFailedOneHadStarted()
    {
        using var sdk = new SdkHost("{\"servicesFacade\":{\"initializeCoreAutomatically\":\"false\",\"remoteConfigHandlerTypeName\":\"Vantrel.TestServices.RecordingRemoteConfigHandler\","
            + "\"servicesConfig\":{\"testSlotServiceType\":\"Vantrel.TestServices.FailingSlotService\"}}}");
        Core.Initialize();
        Assert.False(Core.IsInitialized);
        var firstHost = Assert.IsType<EngineHostService>(Core.EngineHost);
        // A failed start-up does not stop what it had already started: the host keeps its
        // behaviour until the next attempt begins.
        Assert.NotNull(firstHost.Behaviour);
        var started = StartLog.Started.Where(e => e.StartsWith("start ", StringComparison.Ordinal)).ToList();
        Assert.Contains("start handler", started);
        // Cleared so that the log read below holds the second attempt alone, whose first entries
        // must be the stops of the first.
        StartLog.Clear();

        Core.Initialize();

        Assert.False(Core.IsInitialized);
        Assert.Null(firstHost.Behaviour);
        Assert.False(firstHost.IsInitialized);
        Assert.NotSame(firstHost, Core.EngineHost);
        // TakeWhile ends at the first entry that is not a stop, so stops mixed in among the new
        // starts would not count. For example, "start A", "start B" from the first attempt demand
        // "stop B", "stop A" at the head of this log.
        var stops = StartLog.Started.TakeWhile(e => e.StartsWith("stop ", StringComparison.Ordinal));
        Assert.Equal(started.Select(s => "stop " + s["start ".Length..]).Reverse(), stops);
    }

    [Fact]
    public void DeinitialisationRunsInReverseWithTheHandlerLastAndARestartMakesNewInstances()
    {
        using var sdk = new SdkHost("{\"servicesFacade\":{\"remoteConfigHandlerTypeName\":\"Vantrel.TestServices.RecordingRemoteConfigHandler\"}}");
        Core.Load();
        var firstHost = Core.EngineHost;
        // A copy is needed because the log is cleared below, while the first run's instances are
        // compared with the second run's at the end.
        var firstInstances = StartLog.Instances.ToList();
        var starts = StartLog.Started.Where(e => e.StartsWith("start ", StringComparison.Ordinal) && e != "start handler").ToList();
        StartLog.Clear();
        var deinitialized = 0;
        var called = false;
        Core.Deinitialized += OnDeinitialized;
        try
        {
            Core.Deinitialize(() => called = true);
        }
        finally
        {
            Core.Deinitialized -= OnDeinitialized;
        }

        Assert.True(called);
        Assert.Equal(1, deinitialized);
        Assert.False(Core.IsInitialized);
        Assert.Null(Core.EngineHost);
        Assert.Null(Core.RemoteConfigHandler);
        // Starts "start A", "start B" become "stop B", "stop A", "stop handler". The handler's own
        // start was filtered out above, so its stop is pinned to the end whatever its place in the
        // start order.
        var expectedStops = starts.Select(s => "stop " + s["start ".Length..]).Reverse().Append("stop handler").ToList();
        Assert.Equal(expectedStops, StartLog.Started);
        var stopLines = sdk.Logs.Messages.Where(m => m.StartsWith("Deinitialize service of type", StringComparison.Ordinal)).ToList();
        var startLines = sdk.Logs.Messages.Where(m => m.StartsWith("Initialize service of type", StringComparison.Ordinal)).ToList();
        // Each start line is turned into the stop line it should have: "Initialize service..."
        // gets a small first letter and the prefix "De", giving "Deinitialize service...".
        // Reversed, these must equal the logged stops, which covers services that do not write to
        // StartLog as well.
        Assert.Equal(startLines.Select(l => "De" + char.ToLowerInvariant(l[0]) + l[1..]).Reverse(), stopLines);

        Core.Initialize();
        Assert.True(Core.IsInitialized);
        Assert.NotNull(Core.EngineHost);
        Assert.NotSame(firstHost, Core.EngineHost);
        // Equal counts with no instance in common mean that the restart built a complete new set
        // and reused nothing recorded in the first run.
        Assert.Equal(firstInstances.Count, StartLog.Instances.Count);
        Assert.All(StartLog.Instances, instance => Assert.DoesNotContain(instance, firstInstances));

        void OnDeinitialized() => deinitialized++;
    }

    [Fact]
    public void InitializeWhileInitialisedDoesNothingAndNeverCallsBack()
    {
        using var sdk = new SdkHost();
        Core.Load();
        var called = false;

        // The callback is dropped, not answered with true, so a caller that waits for it has to
        // look at IsInitialized first.
        Core.Initialize(_ => called = true);

        Assert.False(called);
        Assert.True(Core.IsInitialized);
    }

    [Fact]
    public void AConfiguredTypeThatIsNotItsContractIsRefusedAndNeverCreated()
    {
        using var sdk = new SdkHost("{\"servicesFacade\":{\"remoteConfigHandlerTypeName\":\"Vantrel.TestServices.NotAHandler\",\"servicesConfig\":{\"inputServiceType\":\"Vantrel.TestServices.NotAHandler\"}}}");
        // The counter is static and may already have a value, so the test compares with a reading
        // taken beforehand and not with zero.
        var createdBefore = NotAHandler.Created;

        Core.Load();

        Assert.True(Core.IsInitialized);
        Assert.Equal(createdBefore, NotAHandler.Created);
        Assert.Null(Core.RemoteConfigHandler);
        Assert.Null(Core.Input);
        Assert.True(sdk.LogsContain("'Vantrel.TestServices.NotAHandler' is not an implementation of 'Vantrel.Initialization.IRemoteConfigHandler'. Invalid 'Services Facade Config'."));
        Assert.True(sdk.LogsContain("'Vantrel.TestServices.NotAHandler' is not an implementation of 'Vantrel.Input.IInputService'. Invalid 'Services Facade Config'."));
    }

    [Fact]
    public void AConfiguredNameThatResolvesToNothingLeavesTheSlotEmptyWithoutTryingTheDefault()
    {
        // The key for this slot ends in ModuleType, unlike the ServiceType keys of the other slots
        // configured here. An unresolved name costs the SDK that one slot, not the start-up.
        using var sdk = new SdkHost("{\"servicesFacade\":{\"servicesConfig\":{\"activityModuleType\":\"Vantrel.Renamed.ActivityService\"}}}");

        Core.Load();

        Assert.True(Core.IsInitialized);
        Assert.Null(Core.Activity);
        Assert.True(sdk.LogsContain("The reflected type Vantrel.Renamed.ActivityService was not found in Assembly."));
    }

    /// <summary>
    /// The first text is JSON cut off after a colon. The second opens 50,000 nested arrays: parsing
    /// has to stop with an ordinary error, because .NET code cannot catch a stack overflow and the
    /// test process would die.
    /// </summary>
    public static TheoryData<string> CorruptedConfigurations => new()
    {
        "{\"servicesFacade\":",
        new string('[', 50_000),
    };

    [Theory]
    [MemberData(nameof(CorruptedConfigurations))]
    public void ACorruptedConfigurationFailsTheStartUpWithoutBreakingUsesOfTheFacade(string configText)
    {
        using var sdk = new SdkHost();
        // The text has to be replaced before Core is touched, since the first read below already
        // loads the configuration.
        sdk.UseConfigText(configText);
        var failed = 0;
        Core.InitializationFailed += OnFailed;
        try
        {
            // This read triggers the load, which fails without throwing at the reader. The
            // EngineHost read after it must not try again, which is why one failure event is
            // expected for two uses.
            Assert.False(Core.IsInitialized);
            Assert.Null(Core.EngineHost);
        }
        finally
        {
            Core.InitializationFailed -= OnFailed;
        }

        Assert.Equal(1, failed);
        Assert.True(sdk.LogsContain("Corrupted config file. Check config.json."));

        // Registering good text under the same resource name and calling Initialize is enough to
        // recover, so the configuration is read again and the earlier failure is not kept.
        Engine.App.Resources.Register(SdkHost.ConfigResource, SdkHost.BuiltInConfigText);
        Core.Initialize();
        Assert.True(Core.IsInitialized);

        void OnFailed() => failed++;
    }

    /// <summary>
    /// Compares first with each later type, but not the later types with one another: for the order
    /// A, B, C the call with A, then C and B passes, as 0 &lt; 2 and 0 &lt; 1. IndexOf gives -1 for
    /// an absent type, which would rank before everything, so first must be known to be in the
    /// list.
    /// </summary>
    private static void AssertBefore(List<Type> order, Type first, params Type[] later)
    {
        foreach (var type in later)
            Assert.True(order.IndexOf(first) < order.IndexOf(type), $"{first.Name} should start before {type.Name}: {string.Join(", ", order.Select(t => t.Name))}");
    }
}
