/*
 * Exercises the simulated consent dialogs the way a game reaches them, through Java objects and a
 * callback proxy. Each test starts a DeviceHost, takes the platform object from Instance() and
 * passes a Listener that writes every answer into a CallLog. UiDriver plays the player's clicks,
 * and host.Settle() lets pending answers arrive before the log is read. What the device itself
 * holds, such as the open layer, waiting requests and stored choices, is checked through
 * host.Device.Consent.
 */
using System.Text.Json.Nodes;
using Engine;
using Engine.Android;
using Platform.Android;
using Platform.Tests.Support;
using TestSupport;

namespace Platform.Tests.Android;

public sealed class ConsentPlatformTests
{
    /// <summary>
    /// Both ids belong to the four templates that the second-layer test expects back. The
    /// damaged-file test repeats the first one inside its JSON text, so the two must change
    /// together.
    /// </summary>
    private const string Analytics = "26sOwftuU84L-S";
    private const string Social = "bag1TBM_v";

    [Fact]
    public void The_first_layer_shows_without_stored_choices_pauses_the_game_and_answers_the_click_once()
    {
        using var host = new DeviceHost();
        var ui = new UiDriver(host.Engine);
        var calls = new CallLog();
        using var platform = Instance();

        // The number picks the popup layout (an unknown one is refused by number in a later test),
        // and the last argument forces the layer open even when choices are already stored.
        platform.Call("showFirstLayerIfNeeded", new Listener(calls), true, 3, false);

        Assert.Equal(ConsentLayer.First, host.Device.Consent.OpenView!.Layer);
        Assert.Equal(0f, Time.TimeScale);
        ui.Click("AcceptAllButton");
        // The answer is delivered on a thread other than the main one, so the host has to settle
        // before the log is read.
        host.Settle();

        var answer = Single(calls);
        Assert.Equal("ResponseReceived", answer.Method);
        Assert.NotEqual(host.MainThreadId, answer.ThreadId);
        var reply = JsonNode.Parse((string)answer.Args[0]!)!;
        Assert.True((bool)reply["shouldCollectConsent"]!);
        // Comparing the ids as a whole makes a missing, additional or repeated template fail,
        // which the status check below would not notice.
        Assert.Equal(ConsentPlatform.TemplateIds, reply["consents"]!.AsArray().Select(c => (string)c!["templateId"]!));
        Assert.All(reply["consents"]!.AsArray(), c => Assert.True((bool)c!["status"]!));
        Assert.Null(host.Device.Consent.OpenView);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void Stored_choices_answer_at_once_unless_forced_and_survive_a_restart()
    {
        using var host = new DeviceHost();
        var ui = new UiDriver(host.Engine);
        var calls = new CallLog();
        Instance().Call("showFirstLayerIfNeeded", new Listener(calls), false, 0, false);
        ui.Click("DenyButton");
        host.Settle();
        // Takes the answer to the denial out of the way, so that the next call to Next() returns
        // the answer given after the restart.
        calls.Next();

        host.Restart();
        Instance().Call("showFirstLayerIfNeeded", new Listener(calls), false, 0, false);
        host.Settle();
        var stored = JsonNode.Parse((string)calls.Next().Args[0]!)!;
        // The flag is false because the answer comes from stored choices; the first test gets true
        // when the player has just answered a layer.
        Assert.False((bool)stored["shouldCollectConsent"]!);
        Assert.All(stored["consents"]!.AsArray(), c => Assert.False((bool)c!["status"]!));
        Assert.Null(host.Device.Consent.OpenView);

        // Same request with only the force flag turned on: the stored denial no longer suffices
        // and the layer opens again.
        Instance().Call("showFirstLayerIfNeeded", new Listener(calls), false, 0, true);
        Assert.NotNull(host.Device.Consent.OpenView);
    }

    [Fact]
    public void The_second_layer_answers_every_template_with_its_switch()
    {
        using var host = new DeviceHost();
        var ui = new UiDriver(host.Engine);
        var calls = new CallLog();

        Instance().Call("showFirstLayerIfNeeded", new Listener(calls), true, 1, false);
        ui.Click("MoreButton");
        Assert.Equal(ConsentLayer.Second, host.Device.Consent.OpenView!.Layer);
        // Switches start off here, so one click leaves Analytics on, while two clicks bring Social
        // back to off. The two templates that are not touched must still be reported, as false.
        ui.Click("Switch_" + Analytics);
        ui.Click("Switch_" + Social);
        ui.Click("Switch_" + Social);
        ui.Click("SaveButton");
        host.Settle();

        var statuses = Statuses(calls.Next());
        Assert.Equal(new Dictionary<string, bool>
        {
            [Analytics] = true, ["GqhZxB-iiydzEk"] = false, [Social] = false, ["7vbfyR455"] = false,
        }, statuses);
        Assert.True(host.Device.Consent.StoredChoices!.Consents[Analytics]);

        // Opening the second layer afresh shows that its switches start from the saved choices and
        // not from their initial off state.
        Instance().Call("showSecondLayer", new Listener(calls), true);
        Assert.Equal("On", ui.ReadText("Switch_" + Analytics));
    }

    [Fact]
    public void A_show_while_a_layer_is_up_waits_for_it_and_each_listener_hears_once()
    {
        using var host = new DeviceHost();
        var ui = new UiDriver(host.Engine);
        var first = new CallLog();
        var second = new CallLog();

        Instance().Call("showFirstLayerIfNeeded", new Listener(first), true, 0, false);
        Instance().Call("showSecondLayer", new Listener(second), true);
        // The second request is queued while the first layer is up; its listener stays silent
        // until its own layer has been answered.
        Assert.Equal(1, host.Device.Consent.WaitingRequests);
        ui.Click("AcceptAllButton");
        host.Settle();
        Assert.Single(first.Calls);
        Assert.Empty(second.Calls);
        Assert.Equal(ConsentLayer.Second, host.Device.Consent.OpenView!.Layer);
        // The game stays paused across the handover: closing the first layer must not restore the
        // time scale while the queued layer takes its place.
        Assert.Equal(0f, Time.TimeScale);

        ui.Click("DenyAllButton");
        host.Settle();

        Assert.Single(first.Calls);
        Assert.All(Statuses(Single(second)).Values, Assert.False);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void A_preset_answers_without_a_layer_and_an_unknown_layout_fails_the_request()
    {
        // The preset names one template only. The answer still covers the others, and a template
        // missing from the preset, such as Social, reads as false.
        using var host = new DeviceHost(p => p.PresetConsent = new Dictionary<string, bool> { [Analytics] = true });
        var calls = new CallLog();

        Instance().Call("showFirstLayerIfNeeded", new Listener(calls), true, 0, false);
        // Layout 9 does not exist. The request is forced, yet it ends in ResponseFailed, opens no
        // layer and leaves the time scale at 1.
        Instance().Call("showFirstLayerIfNeeded", new Listener(calls), true, 9, true);
        host.Settle();

        Assert.Null(host.Device.Consent.OpenView);
        var preset = Statuses(calls.Next());
        Assert.True(preset[Analytics]);
        Assert.False(preset[Social]);
        var failed = calls.Next();
        Assert.Equal(["ResponseFailed", "Unknown popup layout 9."], [failed.Method, failed.Args[0]]);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void Damaged_choices_are_kept_aside_and_the_player_is_asked_again()
    {
        // The JSON breaks off in the middle of a value, so it cannot be parsed. It is put in place
        // through the prepare callback, because the choices file has to be there before consent is
        // first requested.
        using var host = new DeviceHost(prepare: directory => File.WriteAllText(Path.Combine(directory, Platform.Device.DeviceFiles.ConsentChoices), "{\"consents\": {\"26sOwftuU84L-S\": mayb"));
        var calls = new CallLog();

        Instance().Call("showFirstLayerIfNeeded", new Listener(calls), true, 0, false);

        Assert.NotNull(host.Device.Consent.OpenView);
        // The unreadable text survives under a second name next to the choices file, and the
        // unforced request opens a layer as if nothing had been stored.
        Assert.True(File.Exists(host.Device.Consent.ChoicesPath + ".damaged"));
        Assert.True(host.Engine.Logs.Contains(Engine.Logging.LogType.Warning, "consent-choices.json is damaged"));
    }

    [Fact]
    public void Reinitialising_is_recorded_without_an_answer()
    {
        using var host = new DeviceHost();

        // No listener is passed, so the call can only be observed through the counter and the rule
        // set id kept by the device.
        Instance().Call("reinitialize", "alt-rules");

        Assert.Equal(1, host.Device.Consent.ReinitializeCount);
        Assert.Equal("alt-rules", host.Device.Consent.LastRuleSetId);
    }

    /// <summary>
    /// Looks the object up anew on each call, which also works after host.Restart(). Separate
    /// lookups reach the same device state: a request made through one waits for a layer opened
    /// through another. Disposing the class wrapper here does not affect the returned object.
    /// </summary>
    private static AndroidJavaObject Instance()
    {
        using var usercentrics = new AndroidJavaClass(ConsentPlatform.ClassName);
        return usercentrics.CallStatic<AndroidJavaObject>("getInstance");
    }

    /// <summary>
    /// Returns the next answer and proves it is the only one so far. This works because Next()
    /// moves on without removing the call from Calls.
    /// </summary>
    private static CallLog.Call Single(CallLog calls)
    {
        var call = calls.Next();
        Assert.Single(calls.Calls);
        return call;
    }

    /// <summary>
    /// ToDictionary throws on a repeated key, so an answer that lists a template twice fails the
    /// test instead of hiding one of the statuses.
    /// </summary>
    private static Dictionary<string, bool> Statuses(CallLog.Call answer) =>
        JsonNode.Parse((string)answer.Args[0]!)!["consents"]!.AsArray().ToDictionary(c => (string)c!["templateId"]!, c => (bool)c!["status"]!);

    /// <summary>
    /// Records each callback under its own method name, which is the text the tests compare with;
    /// renaming a method changes what they see.
    /// </summary>
    private sealed class Listener(CallLog calls) : AndroidJavaProxy(ConsentPlatform.ListenerInterface)
    {
        public void ResponseReceived(string responseJsonString) => calls.Add(nameof(ResponseReceived), responseJsonString);

        public void ResponseFailed(string errorMessage) => calls.Add(nameof(ResponseFailed), errorMessage);
    }
}
