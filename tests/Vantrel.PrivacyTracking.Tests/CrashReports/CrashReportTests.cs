/*
 * Checks how AndroidFirebaseCrashlyticsService turns the Legal consent into calls that switch
 * crash collection, and what it sends for keys, logs and exceptions. Most tests replace the
 * Android class with a BridgeCalls recorder and read the order of the switch calls, while one
 * reads the simulated device's crash report file. The host starts a service of its own, so a test
 * that creates a second one must either count both or deinitialise the host's first. Consent
 * changes take effect after the host has been settled.
 */
using System.Text.Json.Nodes;
using Platform.Device;
using Vantrel.Firebase;
using Vantrel.Firebase.Android;
using Vantrel.Privacy;
using Vantrel.Tests.Support;
using static Vantrel.Tests.Support.ConsentRows;

namespace Vantrel.Tests.CrashReports;

public sealed class CrashReportTests
{
    private const string Analytics = "26sOwftuU84L-S";

    /// <summary>
    /// Neither consent is asked at start-up, so collection stays undecided until a test asks.
    /// </summary>
    private static readonly string BothManual = Node((ConsentType.Legal, PlatformView, false), (ConsentType.AdvertisingIdentifier, DeviceView, false));

    /// <summary>
    /// Registers a recorder for the methods the service may call. It must exist before the host
    /// starts, because the host's own service uses the same Java class.
    /// </summary>
    private static BridgeCalls ScriptedCrashReports() => new(AndroidFirebaseCrashlyticsService.FirebaseCrashlyticsJavaClass,
        ["setCustomKey", "logMessage", "setUserId", "reportException", "setCrashlyticsCollectionEnabled"]);

    /// <summary>
    /// Reduces the recorded calls to the flags passed, in call order, so a test can compare the
    /// whole history of switches.
    /// </summary>
    private static IEnumerable<bool> Switches(BridgeCalls calls) => calls.Of("setCrashlyticsCollectionEnabled").Select(a => (bool)a[0]!);

    /// <summary>
    /// For granted = true the history is [true, true] after Initialize: one from the host's service
    /// following the change, one from the new service reading the decided consent. The opposite
    /// answer then adds a single false. A second false would mean the new service had subscribed
    /// too.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_decided_consent_at_start_switches_collection_once_and_subscribes_to_nothing(bool granted)
    {
        using var host = new PrivacyHost(BothManual);
        var answer = ScriptedConsentPlatform.Reply((Analytics, granted));
        // The lambda captures the variable, not its value, so assigning answer later changes what
        // the next request receives.
        new ScriptedConsentPlatform(_ => ("ResponseReceived", answer));
        var crashReports = ScriptedCrashReports();
        host.Start();
        var consent = host.Service<IConsentService>();
        _ = consent.AskForConsentAsync(ConsentType.Legal);
        host.Settle();
        var service = new AndroidFirebaseCrashlyticsService();

        ((ICoreServiceBase)service).Initialize();
        Assert.Equal([granted, granted], Switches(crashReports));
        answer = ScriptedConsentPlatform.Reply((Analytics, !granted));
        _ = consent.AskForConsentAsync(ConsentType.Legal);
        host.Settle();

        // The running service follows the change; the one that started decided does not.
        Assert.Equal([granted, granted, !granted], Switches(crashReports));
    }

    [Fact]
    public void An_undecided_consent_waits_for_a_legal_change_and_follows_it_in_both_directions()
    {
        using var host = new PrivacyHost(BothManual);
        var answer = ScriptedConsentPlatform.Reply((Analytics, true));
        new ScriptedConsentPlatform(_ => ("ResponseReceived", answer));
        var crashReports = ScriptedCrashReports();
        host.Start();
        var consent = host.Service<IConsentService>();

        // The advertising identifier is a different consent type, so its change must leave
        // collection untouched.
        _ = consent.AskForConsentAsync(ConsentType.AdvertisingIdentifier);
        host.Settle();
        Assert.Empty(Switches(crashReports));

        _ = consent.AskForConsentAsync(ConsentType.All);
        host.Settle();
        Assert.Equal([true], Switches(crashReports));

        answer = ScriptedConsentPlatform.Reply((Analytics, false));
        // The change of mind arrives through the management view here, which must reach the
        // service just as a normal request does.
        _ = consent.OpenConsentManagementAsync();
        host.Settle();
        Assert.Equal([true, false], Switches(crashReports));
    }

    /// <summary>
    /// The host's service is deinitialised first, so the recorded switches come from the new one. A
    /// subscription left over from the first Initialize would give [true, true], and a lost one
    /// would give an empty list.
    /// </summary>
    [Fact]
    public void Re_initialising_while_consent_is_undecided_listens_once_and_deinitialising_stops_listening()
    {
        using var host = new PrivacyHost(BothManual);
        new ScriptedConsentPlatform(_ => ("ResponseReceived", ScriptedConsentPlatform.Reply((Analytics, true))));
        var crashReports = ScriptedCrashReports();
        host.Start();
        ((ICoreServiceBase)host.Service<IFirebaseCrashlyticsService>()).Deinitialize();
        var lifecycle = (ICoreServiceBase)new AndroidFirebaseCrashlyticsService();

        lifecycle.Initialize();
        lifecycle.Deinitialize();
        lifecycle.Initialize();
        _ = host.Service<IConsentService>().AskForConsentAsync(ConsentType.Legal);
        host.Settle();

        Assert.Equal([true], Switches(crashReports));
    }

    [Fact]
    public void Custom_keys_cross_as_their_own_android_types_and_reports_follow_collection()
    {
        // Consent is preset as granted and no recorder is registered, so the calls reach the
        // simulated device and end up in its report file.
        using var host = new PrivacyHost(configChanges: null, PrivacyHost.Preset(granted: true));
        host.StartAndSettle();
        var service = host.Service<IFirebaseCrashlyticsService>();

        service.SetCustomKey("level", 3);
        service.SetCustomKey("speed", 1.5f);
        service.SetCustomKey("tutorial", true);
        service.SetCustomKey("scene", "Gameplay");
        service.LogMessage("Quest started");
        service.LogException("Handled: the save was busy");

        // The file holds one JSON object per line. The collection record comes first, ahead of the
        // keys, the log line and the exception.
        var records = host.FileLines(DeviceFiles.CrashReports).Select(l => JsonNode.Parse(l)!.AsObject()).ToArray();
        Assert.Equal(["collection", "customKey", "customKey", "customKey", "customKey", "log", "exception"], records.Select(r => (string)r["type"]!));
        // The Java type is recorded with the key, so a number sent as text would fail here even if
        // its value looked right.
        Assert.Equal(["int", "float", "boolean", "String"], records.Where(r => (string)r["type"]! == "customKey").Select(r => (string)r["valueType"]!));
        Assert.Equal("Handled: the save was busy", (string)records[^1]["message"]!);
    }

    [Fact]
    public void An_error_object_is_not_sent_and_an_info_line_says_so()
    {
        using var host = new PrivacyHost(BothManual);
        var crashReports = ScriptedCrashReports();
        host.Start();

        host.Service<IFirebaseCrashlyticsService>().LogException(new InvalidOperationException("boom"));

        // Consent is still undecided, so not even a collection switch is expected, and the list
        // must be completely empty.
        Assert.Empty(crashReports.Calls);
        Assert.True(host.LogsContain("AndroidFirebaseCrashlyticsService LogException Exception 'System.InvalidOperationException: boom' not sent. Method obsolete"));
    }

    /// <summary>
    /// The deinitialised service was waiting for the decision, so an empty call list after a
    /// granted Legal consent proves that its subscription is gone.
    /// </summary>
    [Fact]
    public void After_deinitialising_consent_changes_no_longer_reach_the_android_class()
    {
        using var host = new PrivacyHost(BothManual);
        new ScriptedConsentPlatform(_ => ("ResponseReceived", ScriptedConsentPlatform.Reply((Analytics, true))));
        var crashReports = ScriptedCrashReports();
        host.Start();

        ((ICoreServiceBase)host.Service<IFirebaseCrashlyticsService>()).Deinitialize();
        _ = host.Service<IConsentService>().AskForConsentAsync(ConsentType.Legal);
        host.Settle();

        Assert.Empty(crashReports.Calls);
    }
}
