/*
 * Tests how a configuration diff delivered by remote config changes the live Core configuration,
 * and when start-up waits for it. Config builds the host's settings with
 * FirebaseRemoteConfigHandler named, and the diff is written to the device's values file before
 * the start so that the first fetch finds it. StartAndFetch then runs the start until the
 * handler's fetch has begun or ended. PopupForced reads one patched field and serves as the sign
 * that a diff was applied. The hand-off tests cover RemoteConfigFrameHostHandler, which runs
 * actions on the main thread before, during and after the SDK's life.
 */
using System.Text.Json.Nodes;
using Vantrel.Firebase;
using Vantrel.Firebase.Configuration;
using Vantrel.Privacy;
using Vantrel.Tests.Support;

namespace Vantrel.Tests.RemoteConfig;

public sealed class RemoteConfigHandlerTests
{
    private const string PopupDiff = """{"usercentrics":{"popupLayout":3,"shouldPauseUnity":true,"forcePopupDisplay":true}}""";

    /// <summary>
    /// Looked up on each access, so the helpers see the instance the wrapper holds now and not one
    /// kept from before a restart.
    /// </summary>
    private static NativeFirebaseRemoteConfig<Firebase.Android.AndroidFetchData, Firebase.Android.AndroidNativeProxy> Platform =>
        (Firebase.Android.AndroidFirebaseRemoteConfig)FirebaseRemoteConfigWrapper.FirebaseRemoteConfig;

    /// <summary>The built-in configuration with this handler named, and the remote-config node changed as given.</summary>
    private static string Config(bool waitForRemoteConfig = false, string? remoteConfigNode = null, bool startAutomatically = true)
    {
        var facade = PrivacyHost.BuiltInNode("servicesFacade");
        facade["remoteConfigHandlerTypeName"] = typeof(FirebaseRemoteConfigHandler).FullName;
        facade["waitForRemoteConfig"] = waitForRemoteConfig;
        // The setting is a string in the configuration, so the flag is written as text and not as
        // a JSON boolean.
        facade["initializeCoreAutomatically"] = startAutomatically ? "true" : "false";
        var changes = new JsonObject { ["servicesFacade"] = facade };
        // Without a given node the built-in remote-config settings stay in force.
        if (remoteConfigNode is not null)
            changes[FirebaseRemoteConfigConfigNode.ConfigKey] = JsonNode.Parse(remoteConfigNode);
        return changes.ToJsonString();
    }

    /// <summary>
    /// The diff travels as a string holding JSON, not as a nested object. A null diff leaves the
    /// key in the file with a JSON null.
    /// </summary>
    private static string Values(string? diff) =>
        new JsonObject { ["greeting"] = "hello", ["CORE_CONFIG_DIFF"] = diff }.ToJsonString();

    /// <summary>
    /// Starts the SDK and waits until its start-up has ended and the handler's fetch has begun; the fetch begins on a
    /// worker, and it ends, when asked, through the device's thread and the main thread.
    /// </summary>
    private static void StartAndFetch(PrivacyHost host, bool untilAnswered = true)
    {
        Core.Initialize();
        // The status is null until a fetch exists, which the pattern treats as not yet there. When
        // waiting for an answer just Success or Fail ends the wait; otherwise anything past Ready
        // will do.
        host.SettleUntil(untilAnswered ? "the handler's fetch to end" : "the handler to begin a fetch",
            () => Core.IsInitialized && Platform.CurrentFetchStatus is { } status && (untilAnswered ? status is FetchStatus.Success or FetchStatus.Fail : status is not FetchStatus.Ready));
    }

    private static bool PopupForced => Core.Config!.GetConfigNode<UsercentricsConfigNode>()!.forcePopupDisplay;

    [Fact]
    public void A_remote_diff_patches_the_live_configuration_and_the_next_start()
    {
        using var host = new PrivacyHost(Config());
        File.WriteAllText(host.Device.RemoteConfig.ValuesPath, Values(PopupDiff));

        StartAndFetch(host);
        Assert.True(host.LogsContain("Core Config patched with remote diff from Firebase Remote Config."));
        Assert.True(PopupForced);

        // The second run is served no diff, so a popup that is still forced can come just from
        // what the first run stored. The check follows Start directly, before any settling.
        host.Restart();
        File.WriteAllText(host.Device.RemoteConfig.ValuesPath, Values(null));
        host.Start();
        Assert.True(PopupForced);
    }

    /// <summary>
    /// A diff is taken whole or not at all. The logger and noSuchField rows also carry a valid
    /// forcePopupDisplay, which must stay false when the other part is refused.
    /// </summary>
    [Theory]
    [InlineData("""{"logger":{"typeFilter":0},"usercentrics":{"forcePopupDisplay":true}}""", "Remote diff refused: it touches sections that may not be patched remotely: logger")]
    [InlineData("", "The remote Core Config diff is empty: nothing to patch.")]
    [InlineData("{not json", "Unable to apply patch. Invalid json format.")]
    [InlineData("""{"usercentrics":{"forcePopupDisplay":true,"noSuchField":1}}""", "Config patch refused: fields not found: usercentrics/noSuchField.")]
    [InlineData(null, "Cannot apply remote diff from Firebase Remote Config. No Core Config diff with key: CORE_CONFIG_DIFF")]
    public void A_diff_that_is_empty_invalid_absent_unknown_or_outside_the_patchable_sections_leaves_the_configuration(string? diff, string expectedLine)
    {
        using var host = new PrivacyHost(Config());
        // The null row writes a file without the key, which is not the same as the JSON null that
        // Values would write.
        File.WriteAllText(host.Device.RemoteConfig.ValuesPath, diff is null ? """{"greeting":"hello"}""" : Values(diff));

        StartAndFetch(host);

        Assert.True(host.LogsContain(expectedLine), expectedLine);
        Assert.False(host.LogsContain("Core Config patched"));
        Assert.False(PopupForced);
        // No patch file may remain, or the refused diff would come back at the next start.
        Assert.False(File.Exists(Path.Combine(Application.PersistentDataPath, ConfigTools.LastPatchFilename)));
    }

    [Fact]
    public void The_shipped_configuration_and_the_node_default_allow_the_same_sections_the_mediation_among_them()
    {
        var shipped = PrivacyHost.BuiltInNode(FirebaseRemoteConfigConfigNode.ConfigKey)["patchableSections"]!.AsArray().Select(n => (string)n!);

        // Compares the sequences in order, so adding or moving a section in one place without the
        // other fails here.
        Assert.Equal(new FirebaseRemoteConfigConfigNode().patchableSections, shipped);
        Assert.Contains("LevelPlayConfigNode", shipped);
    }

    [Fact]
    public void No_fetch_request_holds_the_main_thread_while_the_device_takes_its_time_to_answer()
    {
        using var host = new PrivacyHost(Config(), profile => profile.RemoteConfig.DelaySeconds = 30);
        File.WriteAllText(host.Device.RemoteConfig.ValuesPath, Values(null));

        // The start-up ends while its handler's fetch is still out.
        StartAndFetch(host, untilAnswered: false);
        var service = host.Service<IFirebaseRemoteConfigService>();
        var answered = 0;
        service.FetchRemoteConfig(_ => answered++, null);
        // Ten seconds is well under the 30-second delay, so both the handler's fetch and this
        // request must still be open.
        host.Engine.StepSeconds(10);

        Assert.True(service.IsFetching);
        Assert.Equal(0, answered);
        Assert.False(host.LogsContain("Fetching status change: 'Success'."));

        // The device takes its time for the initialisation too, then for the fetch.
        host.Engine.StepSeconds(60);
        host.SettleUntil("the delayed fetch's answer", () => answered > 0);
        Assert.Equal(1, answered);
        Assert.False(service.IsFetching);
    }

    [Fact]
    public void Waiting_for_remote_config_holds_the_services_until_the_patch_road_ends()
    {
        using var host = new PrivacyHost(Config(waitForRemoteConfig: true));
        File.WriteAllText(host.Device.RemoteConfig.ValuesPath, Values(PopupDiff));
        // The fallback host is created before the SDK starts, since the work done while start-up
        // waits needs a main-thread runner before the SDK's own host exists.
        RemoteConfigFrameHostHandler.CreateRemoteConfigFrameHost();

        StartAndFetch(host);

        Assert.True(host.LogsContain("Waiting for config."));
        Assert.True(PopupForced);
        Assert.True(host.LogsContain("[RemoteConfigFrameHost] running"));

        // The first hand-off once the SDK's own host is up runs at once and retires the fallback.
        var ran = false;
        RemoteConfigFrameHostHandler.InvokeOnMainThread(() => ran = true);
        Assert.True(ran);
        // The fallback object is looked for after two more frames, which gives its removal time to
        // finish.
        host.Engine.Step(2);
        Assert.Null(Engine.GameObject.Find(RemoteConfigFrameHostHandler.HostObjectName));
    }

    [Fact]
    public void A_hand_off_before_the_sdk_host_runs_one_frame_later_through_the_fallback()
    {
        // With automatic start off the SDK has no host of its own, so the hand-off has to use the
        // fallback.
        using var host = new PrivacyHost(Config(startAutomatically: false));
        RemoteConfigFrameHostHandler.CreateRemoteConfigFrameHost();
        var ran = 0;

        RemoteConfigFrameHostHandler.InvokeOnMainThread(() => ran++);
        // The action must not run inside the call; it runs in the next frame. The fallback object
        // then stays, since no SDK host has taken over.
        Assert.Equal(0, ran);
        host.Engine.Step();

        Assert.Equal(1, ran);
        Assert.NotNull(Engine.GameObject.Find(RemoteConfigFrameHostHandler.HostObjectName));
    }

    /// <summary>
    /// The action must still run once, but through a road that does not touch the SDK in a way that
    /// starts it up again.
    /// </summary>
    [Fact]
    public void A_hand_off_after_the_sdk_was_shut_down_never_loads_it_again()
    {
        using var host = new PrivacyHost(Config(startAutomatically: false));
        RemoteConfigFrameHostHandler.CreateRemoteConfigFrameHost();
        Core.ShutDown(clearServiceInstances: true);
        var ran = 0;

        RemoteConfigFrameHostHandler.InvokeOnMainThread(() => ran++);
        host.Engine.Step();

        Assert.Equal(1, ran);
        Assert.False(Core.IsInitialized);
    }

    /// <summary>
    /// The values file holds a valid diff, yet without a key it cannot be found, so the popup stays
    /// unforced. The start must settle in both modes, also when it was told to wait for remote
    /// config.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_empty_diff_key_is_reported_and_never_holds_the_start_up(bool waitForRemoteConfig)
    {
        using var host = new PrivacyHost(Config(waitForRemoteConfig, """{"coreDiffKey": ""}"""));
        File.WriteAllText(host.Device.RemoteConfig.ValuesPath, Values(PopupDiff));

        host.StartAndSettle();

        var line = Assert.Single(host.Logs.Entries, e => e.Message.Contains(FirebaseRemoteConfigHandler.EmptyKeyMessage, StringComparison.Ordinal));
        // The same message is an error when start-up was meant to wait for the diff, and a warning
        // when it was not.
        Assert.Equal(waitForRemoteConfig ? Engine.Logging.LogType.Error : Engine.Logging.LogType.Warning, line.Type);
        Assert.False(PopupForced);
    }

    [Fact]
    public void The_consent_delay_makes_the_handler_not_awaitable()
    {
        using var host = new PrivacyHost(Config(remoteConfigNode: """{"delayFetchUntilConsent": true}"""));
        host.StartAndSettle();

        // The fetch depends on a consent that may come much later, so start-up cannot wait for
        // this handler.
        Assert.False(new FirebaseRemoteConfigHandler().IsAwaitable);
        // The node given here names no key, so the default one must still be returned.
        Assert.Equal("CORE_CONFIG_DIFF", new FirebaseRemoteConfigService().GetCoreDiffKey());
    }
}
