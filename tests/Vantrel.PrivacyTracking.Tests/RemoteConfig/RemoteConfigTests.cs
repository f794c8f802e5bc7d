/*
 * Tests the remote config service and the Android platform class under it: sharing of fetches,
 * success and failure, live updates, overrides, the consent delay and cancellation. Started builds
 * a running host without the start-up handler, so the fetches seen are those the test makes. A
 * fetch begins on a worker thread and its answer comes back through the platform's thread to the
 * main thread, so tests wait in real time for it to begin and then call Answer to let it finish.
 * Parsed and List build fake Java results for tests that feed the platform by hand.
 */
using Engine.Storage;
using Vantrel.Firebase;
using Vantrel.Firebase.Android;
using Vantrel.Firebase.Configuration;
using Vantrel.Tests.Support;
using Vantrel.Utility;

namespace Vantrel.Tests.RemoteConfig;

public sealed class RemoteConfigTests
{
    /// <summary>
    /// The number in count is deliberate: the service exposes strings, so it must come out as "3".
    /// </summary>
    private const string Values = """{ "greeting": "hello", "count": 3 }""";

    private static AndroidFirebaseRemoteConfig Platform => (AndroidFirebaseRemoteConfig)FirebaseRemoteConfigWrapper.FirebaseRemoteConfig;

    /// <summary>The service's own roads, without the start-up handler's fetch.</summary>
    private static PrivacyHost Started(string values = Values, string? configChanges = null, Action<Platform.Device.DeviceProfile>? profile = null)
    {
        var facade = PrivacyHost.BuiltInNode("servicesFacade");
        // An empty type name leaves the start-up handler out; its own fetch would otherwise upset
        // the counts of running fetches.
        facade["remoteConfigHandlerTypeName"] = "";
        var withoutHandler = new System.Text.Json.Nodes.JsonObject { ["servicesFacade"] = facade }.ToJsonString();
        var host = new PrivacyHost(ConsentRows.Merge(withoutHandler, configChanges ?? "{}"), profile);
        // Written before the start, so the device already has its values when the first fetch asks
        // for them.
        File.WriteAllText(host.Device.RemoteConfig.ValuesPath, values);
        host.StartAndSettle();
        return host;
    }

    /// <summary>Waits for the worker that begins the fetch, then lets the device answer and the answer reach the main thread.</summary>
    private static void Answer(PrivacyHost host)
    {
        // Waiting for Running first matters when a fetch has ended before: the old Success or Fail
        // is still the current status, and the second wait would return at once on it.
        Assert.True(SpinWait.SpinUntil(() => Platform.CurrentFetchStatus is FetchStatus.Running, TimeSpan.FromSeconds(10)), "No fetch began.");
        // The platform answers from its own thread: wait for it in real time, not in frames.
        host.SettleUntil("the fetch to end", () => Platform.CurrentFetchStatus is not FetchStatus.Running);
    }

    private static int Count(PrivacyHost host, string fragment) => host.Logs.Messages.Count(m => m.Contains(fragment, StringComparison.Ordinal));

    /// <summary>
    /// The second request is made while the first is known to be running. Both callers then get the
    /// very same dictionary, in the order they asked, and the log shows one Running change. The
    /// request made after the answer raises that count to 2.
    /// </summary>
    [Fact]
    public void Requests_made_while_a_fetch_runs_share_it_and_a_request_after_it_makes_a_new_one()
    {
        using var host = Started();
        var service = host.Service<IFirebaseRemoteConfigService>();
        var received = new List<(int Caller, IReadOnlyDictionary<string, string> Values)>();

        service.FetchRemoteConfig(v => received.Add((1, v)), () => Assert.Fail("failed"));
        Assert.True(SpinWait.SpinUntil(() => Platform.CurrentFetchStatus is FetchStatus.Running, TimeSpan.FromSeconds(10)));
        service.FetchRemoteConfig(v => received.Add((2, v)), () => Assert.Fail("failed"));
        Answer(host);

        Assert.Equal([1, 2], received.Select(r => r.Caller));
        Assert.Same(received[0].Values, received[1].Values);
        Assert.Equal("hello", received[0].Values["greeting"]);
        Assert.Equal("3", service.RemoteConfig["count"]);
        Assert.True(service.IsRemoteConfigLoaded);
        Assert.False(service.IsFetching);
        Assert.Equal(1, Count(host, "Fetching status change: 'Running'."));

        var later = service.FetchRemoteConfigAsync();
        Answer(host);
        Assert.Equal("hello", Tasks.Done(later)!["greeting"]);
        Assert.Equal(2, Count(host, "Fetching status change: 'Running'."));
    }

    /// <summary>
    /// Three forms of request fail in turn. The callback form runs its failure callback, the async
    /// form yields null without throwing, and the form without arguments raises the event. So both
    /// counters end at 1 after three failed fetches.
    /// </summary>
    [Fact]
    public void A_failing_device_runs_the_failure_callbacks_and_raises_one_failure_event()
    {
        using var host = Started(profile: p => p.RemoteConfig.Fail = true);
        var service = host.Service<IFirebaseRemoteConfigService>();
        var failures = 0;
        var events = 0;
        // The count is atomic and polled in real time below, so the test does not depend on the
        // thread that raises the event.
        service.RemoteConfigLoadingFailed += () => Interlocked.Increment(ref events);

        service.FetchRemoteConfig(_ => Assert.Fail("succeeded"), () => failures++);
        Answer(host);
        var async = service.FetchRemoteConfigAsync();
        Answer(host);
        service.FetchRemoteConfig();
        Answer(host);

        Assert.Equal(1, failures);
        Assert.Null(Tasks.Done(async));
        Assert.True(SpinWait.SpinUntil(() => Volatile.Read(ref events) == 1, TimeSpan.FromSeconds(10)));
        Assert.True(host.LogsContain("[FirebaseRemoteConfig] OnFetchFailed."));
        Assert.Empty(service.RemoteConfig);
    }

    [Fact]
    public void The_no_argument_fetch_raises_one_success_event_with_a_copy_of_the_values()
    {
        using var host = Started();
        var service = host.Service<IFirebaseRemoteConfigService>();
        var received = new List<IDictionary<string, string>>();
        // The list is locked here and in the polling lambda because the event may arrive on a
        // different thread from the test's.
        service.RemoteConfigLoadingSucceeded += v => { lock (received) received.Add(v); };

        service.FetchRemoteConfig();
        Answer(host);

        Assert.True(SpinWait.SpinUntil(() => { lock (received) return received.Count == 1; }, TimeSpan.FromSeconds(10)));
        Assert.Equal("hello", received[0]["greeting"]);
        // Subscribers get a dictionary of their own, so changing it cannot alter the service's
        // values.
        Assert.NotSame(service.RemoteConfig, received[0]);
    }

    [Fact]
    public void An_answer_without_values_fails_the_fetch_and_keeps_the_current_values()
    {
        using var host = Started();
        var service = host.Service<IFirebaseRemoteConfigService>();
        var first = service.FetchRemoteConfigAsync();
        Answer(host);
        Assert.NotNull(Tasks.Done(first));

        // A null failure callback is allowed, and the failure below must pass through it without
        // trouble.
        service.FetchRemoteConfig(_ => Assert.Fail("succeeded"), null);
        Assert.True(SpinWait.SpinUntil(() => Platform.CurrentFetchStatus is FetchStatus.Running, TimeSpan.FromSeconds(10)));
        // Reports success by hand with an empty list of entries. The platform must turn that into
        // Fail at once, and the greeting from the first fetch must survive.
        Platform.OnFetchSucceeded(Parsed(fetched: true));

        Assert.Equal(FetchStatus.Fail, Platform.CurrentFetchStatus);
        Assert.Equal("hello", service.RemoteConfig["greeting"]);
    }

    [Fact]
    public void Editing_the_values_file_reaches_subscribers_as_an_update_with_each_changed_key_once()
    {
        using var host = Started();
        var service = host.Service<IFirebaseRemoteConfigService>();
        var first = service.FetchRemoteConfigAsync();
        Answer(host);
        // The first fetch must have succeeded, since the edit below is compared with the values it
        // loaded.
        Assert.NotNull(Tasks.Done(first));
        var updates = new List<string[]>();
        service.RemoteConfigUpdated += (_, keys) => updates.Add(keys.ToArray());

        // Against the old values this changes greeting, adds fresh and drops count. The update
        // lists changed and new keys first and removed ones last.
        File.WriteAllText(host.Device.RemoteConfig.ValuesPath, """{ "greeting": "hi", "fresh": "yes" }""");
        // Moves the write time a minute ahead, so the edit differs from the first write even where
        // file timestamps are coarse.
        File.SetLastWriteTimeUtc(host.Device.RemoteConfig.ValuesPath, DateTime.UtcNow.AddMinutes(1));
        host.Settle(rounds: 8);

        Assert.Equal(["greeting", "fresh", "count"], Assert.Single(updates));
        Assert.Equal("hi", service.RemoteConfig["greeting"]);
        Assert.False(service.RemoteConfig.ContainsKey("count"));
    }

    [Fact]
    public void An_update_that_changes_and_removes_a_key_lists_it_once()
    {
        using var host = Started();
        var updates = new List<string[]>();
        Platform.RemoteConfigUpdated += (_, keys) => updates.Add(keys.ToArray());
        // Gives the platform a value for B, so that there is something to remove.
        Platform.RemoteConfig["B"] = "old";

        var data = Parsed(fetched: true, ("A", "1"));
        // A is now both changed and removed. It must be listed once and end up absent, so removal
        // is applied after the change.
        data.RemovedKeys.AddRange(["A", "B"]);
        Platform.OnValuesUpdated(data);
        // An update with nothing in it still raises the event, with an empty key list, which
        // accounts for the second item in the expected result.
        Platform.OnValuesUpdated(Parsed(fetched: false));

        Assert.Equal([["A", "B"], []], updates);
        Assert.False(Platform.RemoteConfig.ContainsKey("A"));
        Assert.False(Platform.RemoteConfig.ContainsKey("B"));
    }

    /// <summary>
    /// The rows cover a switch that was never stored, one stored as off and one stored as on. An
    /// empty expectedA means no override, so the fetched value of A must remain.
    /// </summary>
    [Theory]
    [InlineData(false, false, "")]
    [InlineData(true, false, "")]
    [InlineData(true, true, "1")]
    public void Override_rows_apply_only_with_the_stored_switch_and_skip_empty_and_disabled_rows(bool storeSwitch, bool switchOn, string expectedA)
    {
        // Just the first row may take effect: the second has an empty key and the third is
        // disabled.
        const string Rows = """
            {"core_firebaseRemoteConfig": {"overrideValues": [
              {"key": "A", "value": "1", "enabled": true},
              {"key": "", "value": "2", "enabled": true},
              {"key": "B", "value": "3", "enabled": false}]}}
            """;
        using var host = Started("""{ "A": "fetched", "B": "fetched" }""", Rows);
        var node = Core.Config!.GetConfigNode<FirebaseRemoteConfigConfigNode>()!;
        // Setting the property writes the stored preference. Skipping it leaves the preference
        // missing, which the read below shows as its default of -1.
        if (storeSwitch)
            node.UseOverrideValues = switchOn;

        var fetch = Platform.FetchRemoteConfigAsync();
        Answer(host);
        var values = Tasks.Done(fetch)!;

        Assert.Equal(expectedA.Length == 0 ? "fetched" : expectedA, values["A"]);
        Assert.Equal("fetched", values["B"]);
        Assert.False(values.ContainsKey(""));
        Assert.Equal(storeSwitch ? (switchOn ? 1 : 0) : -1, Prefs.GetInt(FirebaseRemoteConfigConfigNode.ValueOverrideEnablePrefsKey, -1));
        // With the switch on, the log counts 2 of the 3 rows, although A is the one value that
        // changes.
        Assert.Equal(switchOn, host.LogsContain("[FirebaseRemoteConfig] Loaded 2 override values."));
    }

    /// <summary>
    /// While consent is missing, the requests gather behind one waiting fetch: IsFetching is true
    /// but the platform status stays Ready. Granting consent starts a single fetch that answers
    /// both callers.
    /// </summary>
    [Fact]
    public void With_the_consent_delay_fetches_wait_for_analytics_consent_and_then_begin_once()
    {
        using var host = Started(configChanges: """{"core_firebaseRemoteConfig": {"delayFetchUntilConsent": true}}""");
        var service = host.Service<IFirebaseRemoteConfigService>();
        var analytics = host.Service<IFirebaseService>();
        // Consent is withdrawn before the first request, so the fetch has something to wait for.
        analytics.SetConsent(false);
        var received = 0;

        service.FetchRemoteConfig(_ => received++, null);
        service.FetchRemoteConfig(_ => received++, null);
        const string Waiting = "Waiting for consent. Fetch will be started when consent is granted.";
        Assert.True(SpinWait.SpinUntil(() => Count(host, Waiting) > 0, TimeSpan.FromSeconds(10)), "The fetch did not wait.");
        // Gives a fetch that ignored the consent time to begin, so that the Ready check below
        // means something.
        host.Settle();
        Assert.True(service.IsFetching);
        Assert.Equal(FetchStatus.Ready, Platform.CurrentFetchStatus);

        analytics.SetConsent(true);
        Answer(host);

        Assert.Equal(2, received);
        // The second request joined the first, so the waiting line appears once and not twice.
        Assert.Equal(1, Count(host, Waiting));
        Assert.Equal(1, Count(host, "Fetching status change: 'Running'."));
    }

    [Fact]
    public void Quit_while_a_fetch_runs_cancels_it_without_calling_back_and_a_late_answer_calls_nobody()
    {
        using var host = Started();
        var service = host.Service<IFirebaseRemoteConfigService>();
        var called = 0;
        // Success and failure share one counter, so a call to either callback breaks the final
        // zero.
        service.FetchRemoteConfig(_ => called++, () => called++);
        Assert.True(SpinWait.SpinUntil(() => Platform.CurrentFetchStatus is FetchStatus.Running, TimeSpan.FromSeconds(10)));

        Platform.Deinitialize();
        Assert.Equal(FetchStatus.Canceled, Platform.CurrentFetchStatus);
        // Lets a late answer from the device arrive after the cancellation; it must find nobody to
        // call.
        host.Settle();

        Assert.Equal(0, called);
    }

    [Fact]
    public void A_native_fetch_that_throws_fails_its_operation()
    {
        var failed = 0;
        var operation = new FirebaseAsyncFetchOperation(() => throw new InvalidOperationException("bridge down"));
        operation.Failed += () => failed++;

        // The second Start must do nothing, or the failure would be counted twice. The exception
        // stays inside the operation, whose task completes with null and does not fault.
        operation.Start();
        operation.Start();

        Assert.Equal(FetchStatus.Fail, operation.Status);
        Assert.Equal(1, failed);
        Assert.Null(Tasks.Done(operation.Task));
    }

    [Fact]
    public void A_fetch_call_that_throws_after_the_hop_to_the_main_thread_fails_the_fetch_and_the_next_request_fetches_again()
    {
        using var host = Started(profile: p => p.RemoteConfig.ThrowOnFetch = true);
        var service = host.Service<IFirebaseRemoteConfigService>();
        var failures = 0;

        service.FetchRemoteConfig(_ => Assert.Fail("succeeded"), () => failures++);
        // Answer first sees the Running status, so the exception comes after the fetch was marked
        // as begun and must move it on to Fail. If it stayed Running, later requests would join a
        // fetch that can no longer end.
        Answer(host);

        Assert.Equal((FetchStatus.Fail, 1), (Platform.CurrentFetchStatus!.Value, failures));
        Assert.True(host.LogsContain("[FirebaseRemoteConfig] Calling the fetch failed:"));
        // The device is repaired so that the next request can show that a failed fetch does not
        // block new ones.
        host.Device.Profile.RemoteConfig.ThrowOnFetch = false;
        var next = service.FetchRemoteConfigAsync();
        Answer(host);
        Assert.Equal("hello", Tasks.Done(next)!["greeting"]);
    }

    [Fact]
    public void A_fetch_result_the_proxy_cannot_read_fails_the_fetch_instead_of_throwing_at_the_platform()
    {
        // The long delay keeps the device's own answer away while the test delivers a bad one.
        using var host = Started(profile: p => p.RemoteConfig.DelaySeconds = 60);
        var service = host.Service<IFirebaseRemoteConfigService>();
        var failures = 0;
        service.FetchRemoteConfig(_ => Assert.Fail("succeeded"), () => failures++);
        Assert.True(SpinWait.SpinUntil(() => Platform.CurrentFetchStatus is FetchStatus.Running, TimeSpan.FromSeconds(10)), "No fetch began.");
        var proxy = new AndroidNativeProxy();
        // Ties a second proxy to the live platform, so what it reports lands on the fetch in
        // progress.
        proxy.Build(Platform);
        // The instance has no scripted fields or methods, so reading it fails. It is handed out by
        // a static call because the proxy expects a Java object handle.
        Engine.Android.AndroidClassRegistry.Register(new Engine.Android.AndroidSimulatedClass("results").OnStatic("take", _ => new Engine.Android.AndroidSimulatedInstance("result")));
        using var results = new Engine.Android.AndroidJavaClass("results");
        using var unreadable = results.CallStatic<Engine.Android.AndroidJavaObject>("take");

        // Called directly, as the platform would call it, so an exception escaping from it would
        // fail the test here.
        proxy.FetchSucceeded(unreadable);
        host.SettleUntil("the fetch to end", () => Platform.CurrentFetchStatus is not FetchStatus.Running);

        Assert.Equal((FetchStatus.Fail, 1), (Platform.CurrentFetchStatus!.Value, failures));
        Assert.True(host.LogsContain("[FirebaseRemoteConfig] The fetch result could not be read:"));
    }

    /// <summary>
    /// Builds the data a real reply would give. For example, Parsed(true, ("A", "1")) yields one
    /// changed entry, A with "1". Removed entries come back as null from Java, yet the parsed
    /// RemovedKeys is still a usable list that a test can add to.
    /// </summary>
    private static AndroidFetchData Parsed(bool fetched, params (string Key, string Value)[] entries)
    {
        var result = new Engine.Android.AndroidSimulatedInstance("result").Field("fetched", fetched)
            .On("getChangedEntries", [], _ => List(entries.Select(e => (object?)new Engine.Android.AndroidSimulatedInstance("entry").Field("key", e.Key).Field("value", e.Value)).ToArray()))
            .On("getRemovedEntries", [], _ => null);
        // The result has to cross the simulated bridge to become a Java object, so it is handed
        // out by a static method of a registered class.
        Engine.Android.AndroidClassRegistry.Register(new Engine.Android.AndroidSimulatedClass("results").OnStatic("take", _ => result));
        using var results = new Engine.Android.AndroidJavaClass("results");
        using var handle = results.CallStatic<Engine.Android.AndroidJavaObject>("take");
        // Both handles are disposed on return, so the parsed data must not need them afterwards.
        return AndroidFetchData.Parse(handle);
    }

    /// <summary>
    /// Imitates the two Java list methods that reading needs, size and get(int). The index goes
    /// straight to the array, so a reader that runs past size gets an exception.
    /// </summary>
    private static Engine.Android.AndroidSimulatedInstance List(object?[] items) => new Engine.Android.AndroidSimulatedInstance("java.util.ArrayList")
        .On("size", [], _ => items.Length)
        .On("get", [Engine.Android.JavaSignature.Int], args => items[(int)args[0]!]);
}
