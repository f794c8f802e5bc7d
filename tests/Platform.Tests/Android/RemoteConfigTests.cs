/*
 * Tests the simulated remote configuration service, from the Java calls a game makes to the
 * callbacks it gets back. Connect() fetches the wrapper and registers a Proxy, which turns each
 * result object into a FetchData and logs it. Values come from a file in the device's data
 * directory that starts out with Defaults, and a cache carries the last fetched values over a
 * restart. Answers are delayed, so tests settle the host for long enough before reading the log:
 * 0.35 seconds covers one answer, 0.7 covers initialising and fetching together.
 */
using System.Text.Json.Nodes;
using Engine.Android;
using Engine.Logging;
using Platform.Android;
using Platform.Device;
using Platform.Tests.Support;

namespace Platform.Tests.Android;

public sealed class RemoteConfigTests
{
    /// <summary>
    /// Mixes a text, a number and a nested object, so the tests can see each of them turned into
    /// text. The instance is shared by all tests in the class and must not be modified.
    /// </summary>
    private static readonly JsonObject Defaults = new()
    {
        ["INTERSTITIAL_DELAY_BETWEEN_ADS"] = "180",
        ["mediation_timeout"] = 12,
        ["CORE_CONFIG_DIFF"] = new JsonObject { ["ads"] = new JsonObject { ["enabled"] = false } },
    };

    [Fact]
    public void Initialise_then_fetch_answers_the_values_file_with_objects_as_compact_JSON()
    {
        using var host = new DeviceHost(defaultRemoteConfig: Defaults);
        var calls = new CallLog();
        using var wrapper = Connect(calls);

        // The argument is the minimum fetch interval in seconds; the L suffix passes it as a Java
        // long.
        wrapper.Call("initialize", 3600L);
        host.Settle(0.35);
        Assert.Equal("InitializeSucceeded", calls.Next().Method);
        wrapper.Call("fetch");
        host.Settle(0.35);

        var answer = calls.Next();
        Assert.Equal("FetchSucceeded", answer.Method);
        Assert.NotEqual(host.MainThreadId, answer.ThreadId);
        var data = (FetchData)answer.Args[0]!;
        Assert.True(data.Fetched);
        // Every value arrives as text: the number 12 becomes "12" and the nested object becomes
        // JSON without spaces.
        Assert.Equal(
            [("INTERSTITIAL_DELAY_BETWEEN_ADS", "180"), ("mediation_timeout", "12"), ("CORE_CONFIG_DIFF", "{\"ads\":{\"enabled\":false}}")],
            data.Changed);
        // A fetch reports no list of removed keys at all, which Parse keeps apart from an empty
        // list.
        Assert.Null(data.Removed);
        Assert.Equal(3600, host.Device.RemoteConfig.MinimumFetchIntervalSeconds);
    }

    [Fact]
    public void Inside_the_interval_a_fetch_is_not_fetched_and_carries_the_last_values_also_after_a_restart()
    {
        using var host = new DeviceHost(defaultRemoteConfig: Defaults);
        var calls = new CallLog();
        var wrapper = Connect(calls);
        wrapper.Call("initialize", 3600L);
        wrapper.Call("fetch");
        host.Settle(0.7);
        calls.Next();
        Assert.True(((FetchData)calls.Next().Args[0]!).Fetched);

        // The file now says 90 while the cache still holds 180, so the value in the next answer
        // tells which of the two was used.
        File.WriteAllText(host.PathOf(DeviceFiles.RemoteConfigValues), "{\"INTERSTITIAL_DELAY_BETWEEN_ADS\": \"90\"}");
        host.Restart();
        // A fresh log keeps the answers from before the restart out of the checks that follow.
        var afterRestart = new CallLog();
        wrapper = Connect(afterRestart);
        wrapper.Call("initialize", 3600L);
        wrapper.Call("fetch");
        host.Settle(0.7);
        afterRestart.Next();
        var throttled = (FetchData)afterRestart.Next().Args[0]!;
        Assert.False(throttled.Fetched);
        // Less than 3600 seconds have passed since the first fetch, so the cached 180 is served
        // and the edited file is ignored, although the fetch still counts as succeeded.
        Assert.Equal("180", throttled.Changed[0].Value);

        // The interval follows the wall clock, as the device's settings would move it.
        Engine.Time.ShiftWallClock(TimeSpan.FromSeconds(3600));
        // With the clock moved by the whole interval, the same call reads the file again and
        // returns 90 as freshly fetched.
        wrapper.Call("fetch");
        host.Settle(0.35);
        var fresh = (FetchData)afterRestart.Next().Args[0]!;
        Assert.True(fresh.Fetched);
        Assert.Equal([("INTERSTITIAL_DELAY_BETWEEN_ADS", "90")], fresh.Changed);
    }

    [Fact]
    public void A_fetch_before_initialisation_waits_for_it()
    {
        using var host = new DeviceHost(defaultRemoteConfig: Defaults);
        var calls = new CallLog();
        using var wrapper = Connect(calls);

        wrapper.Call("fetch");
        // One second is longer than the 0.7 that initialising and fetching need together, so an
        // empty log means the fetch is waiting and not merely slow.
        host.Settle(1);
        Assert.Empty(calls.Calls);
        wrapper.Call("initialize", 3600L);
        host.Settle(0.7);

        Assert.Equal(["InitializeSucceeded", "FetchSucceeded"], calls.Calls.Select(c => c.Method));
    }

    [Theory]
    [InlineData(true, false, "FetchFailed")]
    [InlineData(false, true, "FetchSucceeded")]
    public void The_profile_switches_fail_or_empty_every_fetch(bool fail, bool empty, string expected)
    {
        // Both switches affect fetching only, so InitializeSucceeded is expected in each case.
        // Without a delay, a plain Settle() is enough to collect both answers.
        using var host = new DeviceHost(p =>
        {
            p.RemoteConfig.Fail = fail;
            p.RemoteConfig.Empty = empty;
            p.RemoteConfig.DelaySeconds = 0;
        }, Defaults);
        var calls = new CallLog();
        using var wrapper = Connect(calls);

        wrapper.Call("initialize", 3600L);
        wrapper.Call("fetch");
        host.Settle();

        Assert.Equal(["InitializeSucceeded", expected], calls.Calls.Select(c => c.Method));
        if (empty) Assert.Empty(((FetchData)calls.Calls[1].Args[0]!).Changed);
    }

    [Fact]
    public void An_edit_of_the_values_file_is_pushed_with_changed_and_removed_keys()
    {
        using var host = new DeviceHost(p => p.RemoteConfig.DelaySeconds = 0, Defaults);
        var calls = new CallLog();
        using var wrapper = Connect(calls);
        wrapper.Call("initialize", 3600L);
        wrapper.Call("fetch");
        host.Settle();
        // Skips the answers to initialise and fetch, so that the next logged call is the pushed
        // update.
        calls.Next();
        calls.Next();

        // One edit covers four cases: 180 becomes 60 and is reported as changed, 12 stays and is
        // left out, NEW_KEY is added and counts as changed, and CORE_CONFIG_DIFF is dropped and
        // shows up as removed.
        File.WriteAllText(host.PathOf(DeviceFiles.RemoteConfigValues), "{\"INTERSTITIAL_DELAY_BETWEEN_ADS\": 60, \"mediation_timeout\": 12, \"NEW_KEY\": true}");
        // Edits are noticed by a periodic check, so the wait has to go slightly past one period;
        // the second Settle() lets the callback arrive.
        host.Settle(RemoteConfigPlatform.EditCheckSeconds + 0.1);
        host.Settle();

        var update = calls.Next();
        Assert.Equal("UpdateValues", update.Method);
        var data = (FetchData)update.Args[0]!;
        Assert.Equal([("INTERSTITIAL_DELAY_BETWEEN_ADS", "60"), ("NEW_KEY", "true")], data.Changed);
        Assert.Equal(["CORE_CONFIG_DIFF"], data.Removed);
    }

    [Fact]
    public void A_damaged_values_file_is_kept_aside_and_the_defaults_are_served()
    {
        using var host = new DeviceHost(defaultRemoteConfig: Defaults,
            prepare: directory => File.WriteAllText(Path.Combine(directory, DeviceFiles.RemoteConfigValues), "{\"INTERSTITIAL_DELAY_BETWEEN_ADS\": "));
        var path = host.PathOf(DeviceFiles.RemoteConfigValues);

        Assert.Equal("{\"INTERSTITIAL_DELAY_BETWEEN_ADS\": ", File.ReadAllText(path + ".damaged"));
        // Three values are the three entries of Defaults, which replace the file that broke off
        // after its first key.
        Assert.Equal(3, host.Device.RemoteConfig.ReadValues().Count);
        Assert.True(host.Engine.Logs.Contains(LogType.Warning, "remote-config.json is damaged"));
    }

    [Fact]
    public void A_fetch_is_answered_even_when_its_cache_cannot_be_written()
    {
        using var host = new DeviceHost(defaultRemoteConfig: Defaults);
        // A directory with something in it occupies the cache's path, so no file can be put there.
        // The fetch must still succeed, with a warning and without leaving a temporary file
        // behind.
        Directory.CreateDirectory(Path.Combine(host.Device.RemoteConfig.CachePath, "in-the-way"));
        var calls = new CallLog();
        using var wrapper = Connect(calls);

        wrapper.Call("initialize", 3600L);
        wrapper.Call("fetch");
        host.Settle(0.7);

        Assert.Equal("InitializeSucceeded", calls.Next().Method);
        Assert.Equal("FetchSucceeded", calls.Next().Method);
        Assert.True(host.Engine.Logs.Contains(LogType.Warning, "remote-config-cache.json could not be written"));
        Assert.False(File.Exists(host.Device.RemoteConfig.CachePath + ".tmp"));
    }

    /// <summary>
    /// Registers the listener before handing the wrapper out, so callers can initialise at once
    /// without missing the answer. The caller owns the returned wrapper.
    /// </summary>
    private static AndroidJavaObject Connect(CallLog calls)
    {
        using var wrapperClass = new AndroidJavaClass(RemoteConfigPlatform.ClassName);
        var wrapper = wrapperClass.CallStatic<AndroidJavaObject>("getInstance");
        wrapper.Call("setUnityProxyListener", new Proxy(calls));
        return wrapper;
    }

    /// <summary>
    /// Removed is null when the result carried no such list, and empty when it carried one without
    /// entries. The lists compare by reference, so tests check the members one at a time.
    /// </summary>
    private sealed record FetchData(bool Fetched, List<(string Key, string Value)> Changed, List<string>? Removed);

    /// <summary>Reads results as the SDK's side does: the boolean field, then both lists through size() and get(int).</summary>
    private sealed class Proxy(CallLog calls) : AndroidJavaProxy(RemoteConfigPlatform.ListenerInterface)
    {
        public void InitializeSucceeded() => calls.Add(nameof(InitializeSucceeded));

        public void FetchSucceeded(AndroidJavaObject result) => calls.Add(nameof(FetchSucceeded), Parse(result));

        public void FetchFailed() => calls.Add(nameof(FetchFailed));

        public void UpdateValues(AndroidJavaObject result) => calls.Add(nameof(UpdateValues), Parse(result));

        /// <summary>
        /// Copies everything into .NET values during the callback, so the log does not depend on
        /// Java objects that may be gone when a test reads it.
        /// </summary>
        private static FetchData Parse(AndroidJavaObject result)
        {
            var changed = new List<(string, string)>();
            using var entries = result.Call<AndroidJavaObject>("getChangedEntries");
            for (var i = 0; i < entries.Call<int>("size"); i++)
            {
                using var entry = entries.Call<AndroidJavaObject>("get", i);
                changed.Add((entry.Get<string>("key"), entry.Get<string>("value")));
            }
            List<string>? removed = null;
            using var removedEntries = result.Call<AndroidJavaObject>("getRemovedEntries");
            if (removedEntries is not null)
            {
                removed = [];
                for (var i = 0; i < removedEntries.Call<int>("size"); i++) removed.Add(removedEntries.Call<string>("get", i));
            }
            return new FetchData(result.Get<bool>("fetched"), changed, removed);
        }
    }
}
