/*
 * Checks how extra key and value pairs are collected for the attribution SDK. A controller asks
 * several sources, merges what they deliver before a shared deadline and passes the result to a
 * callback on the main thread. Gathering wraps one such run: a test starts the host, creates the
 * Gathering, completes or withholds the scripted answers, steps engine time and calls Finish
 * before reading Result. The module tests instead cover the source that reports installed versions
 * from CoreModuleInfo, whose static state must be reset whenever its resource changes.
 */
using Engine.App;
using TestSupport;
using Vantrel.Attribution;
using Vantrel.Attribution.AppsFlyer;
using Vantrel.BusinessLogic;
using Vantrel.Tests.Support;
using Vantrel.Utility;
using SdkAppsFlyer = Platform.Vendors.Attribution.AppsFlyer;

namespace Vantrel.Tests.Attribution;

public sealed class AdditionalDataTests
{
    /// <summary>
    /// Seconds of engine time, which tests cross by stepping the engine and not by really waiting.
    /// </summary>
    private const float Deadline = 3f;

    /// <summary>Starts a gathering over the sources; the result is null until the callback ran.</summary>
    private sealed class Gathering
    {
        private readonly AppsFlyerAdditionalDataController controller = new(Deadline);

        /// <summary>
        /// Creating the object starts the run at once, so sources are asked in argument order
        /// before the constructor returns.
        /// </summary>
        public Gathering(params IAttributionAdditionalDataSource[] sources)
        {
            controller.GetAdditionalData(sources, data =>
            {
                // Counted instead of flagged, so that a second callback, for instance from the
                // deadline, would show.
                Calls++;
                OnMainThread = ThreadUtility.IsMainThread;
                Result = data;
            });
        }

        public Dictionary<string, string>? Result { get; private set; }

        public int Calls { get; private set; }

        public bool OnMainThread { get; private set; }

        public bool ReadsEnded => controller.Gathering!.IsCompleted;

        /// <summary>Waits for the worker-thread step, then lets the main thread run the queued callback.</summary>
        public void Finish(PrivacyHost host)
        {
            // Blocks the test thread for at most Patience and fails with a readable message. Wait
            // would also rethrow a fault of the task, so every test that uses Finish requires the
            // gathering to end without one.
            Assert.True(controller.Gathering!.Wait(HeadlessHost.Patience), $"the reads never ended in {HeadlessHost.Patience.TotalSeconds} s");
            host.Engine.Step(2);
        }
    }

    [Fact]
    public void Without_sources_the_callback_still_runs_once_on_the_main_thread_with_nothing()
    {
        using var host = new PrivacyHost();
        host.Start();

        var gathering = new Gathering();
        gathering.Finish(host);
        // Goes one second past the deadline after the callback has run, to show that the timeout
        // does not trigger it again.
        host.Engine.StepSeconds(Deadline + 1);

        Assert.Equal(1, gathering.Calls);
        Assert.True(gathering.OnMainThread);
        Assert.Empty(gathering.Result!);
    }

    [Fact]
    public void The_first_source_to_deliver_a_key_wins_and_a_failing_source_adds_nothing()
    {
        using var host = new PrivacyHost();
        host.Start();
        var first = new ScriptedDataSource { Name = "first" };
        var failing = new ScriptedDataSource { Name = "failing" };
        var second = new ScriptedDataSource { Name = "second" };

        var gathering = new Gathering(first, failing, second);
        // The answers arrive in the reverse of the argument order, so "shared" keeps the value
        // from second. Delivery time decides, not position in the list.
        second.Answer.SetResult([("shared", "from second"), ("own", "b")]);
        failing.Answer.SetException(new InvalidOperationException("No data today."));
        first.Answer.SetResult([("shared", "from first")]);
        host.Engine.Step(2);
        gathering.Finish(host);

        Assert.Equal(new Dictionary<string, string> { ["shared"] = "from second", ["own"] = "b" }, gathering.Result);
        // Every source is initialised exactly once, including the one that fails.
        Assert.Equal([1, 1, 1], new[] { first.Initialized, failing.Initialized, second.Initialized });
        Assert.True(host.LogsContain("AppsFlyerAdditionalDataController failed to add additional data key 'shared' with value 'from first' to dictionary because key was already added"));
        Assert.True(host.LogsContain("Exception when getting additional data from data source 'ScriptedDataSource':'System.InvalidOperationException: No data today."));
        Assert.True(host.LogsContain("AppsFlyerAdditionalDataController additional data retrieved successfully from 'second'"));
    }

    [Fact]
    public void Late_and_silent_sources_end_at_the_shared_deadline_and_timed_ones_give_their_stand_in_pairs()
    {
        using var host = new PrivacyHost();
        host.Start();
        var late = new ScriptedTimedDataSource { Name = "late", AfterTimeout = [("late", "timed out")] };
        var silent = new ScriptedDataSource { Name = "silent" };
        var prompt = new ScriptedTimedDataSource { Name = "prompt", AfterTimeout = [("prompt", "unused")] };
        prompt.Answer.SetResult([("prompt", "on time")]);

        var gathering = new Gathering(late, silent, prompt);
        // At 2.5 of 3 seconds the run is still open, because late and silent have not answered
        // although prompt has.
        host.Engine.StepSeconds(Deadline - 0.5f);
        Assert.False(gathering.ReadsEnded);
        host.Engine.StepSeconds(1);
        late.Answer.SetResult([("late", "too late")]);
        gathering.Finish(host);

        Assert.Equal(new Dictionary<string, string> { ["late"] = "timed out", ["prompt"] = "on time" }, gathering.Result);
        Assert.Equal(1, gathering.Calls);
        Assert.True(host.LogsContain("AppsFlyerAdditionalDataController additional data retrieval failed from 'late' - timeout"));
        Assert.True(host.LogsContain("AppsFlyerAdditionalDataController additional data retrieval failed from 'silent' - timeout"));
        Assert.False(host.LogsContain("retrieval failed from 'prompt'"));
    }

    [Fact]
    public void A_source_that_throws_instead_of_answering_fails_the_gathering_which_still_calls_back_with_the_rest()
    {
        using var host = new PrivacyHost();
        host.Start();
        var good = new ScriptedDataSource { Name = "good" };
        good.Answer.SetResult([("good", "1")]);

        // The throwing source is asked after the good one. Its exception must neither lose the
        // pairs from good nor keep the callback from running.
        var gathering = new Gathering(good, new ThrowingDataSource());
        gathering.Finish(host);

        Assert.Equal(new Dictionary<string, string> { ["good"] = "1" }, gathering.Result);
        Assert.True(host.LogsContain("Failed to fetch additional data from attribution data source: System.InvalidOperationException: Broken source."));
    }

    /// <summary>
    /// Each row holds the module list and the expected ads, af and cp texts. In ads the version
    /// comes before IS or AL, and AL stands with no version when neither mediation module is
    /// listed. In cp the first part is the cross-promotion module's version and the second is pt or
    /// qj for the selector, each with a dash when missing: a version 3.2.1 with the pattern
    /// selector gives "3.2.1 pt".
    /// </summary>
    public static TheoryData<string, string, string, string> ModuleTables => new()
    {
        {
            """[{"id":"ironsource","version":"8.1.0"},{"id":"appsflyer_sdk","version":"6.15.0"},{"id":"advertisements_pattern_selector","version":"1.0.0"}]""",
            "8.1.0 IS", "6.15.0", "- pt"
        },
        { """[{"id":"applovin_max","version":"12.4"},{"id":"orsek_selector","version":"2.0.0"}]""", "12.4 AL", "", "- qj" },
        { """[{"id":"brantholm_cross_promotion","version":"3.2.1"},{"id":"advertisements_pattern_selector","version":"1.0.0"}]""", " AL", "", "3.2.1 pt" },
        { "[]", " AL", "", "- -" },
    };

    [Theory]
    [MemberData(nameof(ModuleTables))]
    public void The_business_logic_source_reports_the_installed_module_versions(string modules, string ads, string af, string cp)
    {
        using var host = new PrivacyHost();
        Resources.Register(CoreModuleInfo.ResourcePath, modules);
        // Reset has to follow Register, so that the next read takes the module list from this row
        // and not one loaded earlier.
        CoreModuleInfo.Reset();
        try
        {
            var source = new BusinessLogicAttributionAdditionalDataSource();
            var pairs = source.GetAdditionalDataAsync();

            Assert.True(source.Enabled);
            // The pairs are compared in order as well as by content.
            Assert.Equal([("ads", ads), ("af", af), ("cp", cp)], Tasks.Done(pairs));
            Assert.Equal(Tasks.Done(pairs), BusinessLogicAttributionAdditionalDataSource.GetAdditionalData());
            Assert.True(host.LogsContain("BusinessLogicAttributionAdditionalDataSource :: GetAdditionalDataAsync :: cp :: " + cp));
        }
        finally
        {
            // Undone in the same order even when an assertion fails, as the module list is static
            // and would otherwise leak into later tests.
            Resources.Unregister(CoreModuleInfo.ResourcePath);
            CoreModuleInfo.Reset();
        }
    }

    [Fact]
    public void The_build_lists_the_attribution_sdk_at_the_version_of_the_device_stand_in()
    {
        using var host = new PrivacyHost();
        // With no list registered by the test, the build's own one is read. Raising the SDK
        // version in only one of the two places then fails the comparison.
        CoreModuleInfo.Reset();

        Assert.Equal(SdkAppsFlyer.PluginVersion, CoreModuleInfo.Modules["appsflyer_sdk"].version);
    }

    /// <summary>Fails before it hands back a task.</summary>
    private sealed class ThrowingDataSource : IAttributionAdditionalDataSource
    {
        /// <summary>
        /// The controller asks this source although Enabled is false, as the logged exception in
        /// its test shows.
        /// </summary>
        public bool Enabled => false;

        public void Initialize()
        {
        }

        /// <summary>
        /// The method is not async, so the exception leaves the call itself. Marking it async would
        /// turn this into a faulted task, a case that the failing source above already covers.
        /// </summary>
        public Task<List<(string Key, string Value)>> GetAdditionalDataAsync() => throw new InvalidOperationException("Broken source.");
    }
}
