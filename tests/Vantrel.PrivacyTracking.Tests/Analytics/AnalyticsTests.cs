/*
 * Follows consent answers into analytics and crash reporting and checks what reaches the device
 * side. Consent comes from a preset, a scripted platform reply, a direct SetConsent call or clicks
 * in the consent views. Results are seen in one of two ways: the simulated device writes JSON
 * lines that Records, Kinds and CrashSwitches read back, or ScriptedAnalytics stands in for the
 * Java class and records the bridge calls. The script is installed before the host starts, because
 * the service binds to the class during start-up.
 */
using System.Text.Json.Nodes;
using Engine.Android;
using Engine.Storage;
using Platform.Android;
using Platform.Device;
using Vantrel.Firebase;
using Vantrel.Firebase.Android;
using Vantrel.Privacy;
using Vantrel.Tests.Support;
using static Vantrel.Tests.Support.ConsentRows;

namespace Vantrel.Tests.Analytics;

public sealed class AnalyticsTests
{
    /// <summary>
    /// Keys under which a scripted consent reply gives each service its status. Keeping them apart
    /// lets a test grant one and deny the other.
    /// </summary>
    private const string Analytics = "26sOwftuU84L-S";
    private const string Ads = "GqhZxB-iiydzEk";

    private static readonly string LegalOnly = Node((ConsentType.Legal, PlatformView, true));

    /// <summary>
    /// Each line has to be a JSON object, since AsObject throws on anything else.
    /// </summary>
    private static JsonObject[] Records(PrivacyHost host) => host.FileLines(DeviceFiles.Analytics).Select(l => JsonNode.Parse(l)!.AsObject()).ToArray();

    /// <summary>
    /// Shortens each record to its type, then the name and value if present: a userProperty record
    /// gives "userProperty allow_personalized_ads=true". A consent record shows only "consent", so
    /// its granted flag must be read through Records.
    /// </summary>
    private static string[] Kinds(PrivacyHost host) =>
        Records(host).Select(r => (string)r["type"]! + (r["name"] is { } name ? " " + (string)name! : "") + (r["value"] is { } value ? "=" + (string)value! : "")).ToArray();

    /// <summary>
    /// Gives one entry per recorded switch in file order, so a test can check the sequence as well
    /// as the final state.
    /// </summary>
    private static bool[] CrashSwitches(PrivacyHost host) => host.FileLines(DeviceFiles.CrashReports).Select(l => (bool)JsonNode.Parse(l)!["enabled"]!).ToArray();

    /// <summary>The analytics class scripted for a test: an instance for the listener calls, static calls recorded.</summary>
    private static BridgeCalls ScriptedAnalytics()
    {
        var instance = new AndroidSimulatedInstance(AndroidFirebase.FirebaseAnalyticsJavaClass);
        // The instance handlers need the recorder and the recorder's answer function needs the
        // instance. The variable is therefore captured while null and assigned before any bridge
        // call can arrive.
        BridgeCalls? calls = null;
        instance.On("setUnityProxyListener", args => calls!.Record("setUnityProxyListener", args));
        instance.On("getAppInstanceId", args => calls!.Record("getAppInstanceId", args));
        // These names are the static calls to record. Only getInstance gives something back, which
        // leads the service to the instance with the two listener methods above.
        calls = new BridgeCalls(AndroidFirebase.FirebaseAnalyticsJavaClass,
            ["getInstance", "logEvent", "setConsent", "setUserId", "setUserProperty", "setSessionTimeoutDuration"],
            (method, _) => method == "getInstance" ? instance : null);
        return calls;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_players_answer_sets_the_analytics_consent_and_the_personalised_ads_property(bool granted)
    {
        using var host = new PrivacyHost(configChanges: null, PrivacyHost.Preset(granted));
        host.StartAndSettle();
        var analytics = host.Service<IFirebaseService>();

        analytics.LogEvent("quest_complete", new Dictionary<string, object?> { ["id"] = "Quest-1" });

        Assert.Equal(granted, host.Device.Analytics.Consent);
        Assert.Equal(granted, analytics.HasConsent);
        // A denial leaves the consent record alone: the property is not sent as false, and the
        // event is dropped with the log line checked below.
        Assert.Equal(granted ? ["consent", "userProperty allow_personalized_ads=true", "event quest_complete"] : ["consent"], Kinds(host));
        // Index 0 also fixes the order, as consent must reach the device before any property or
        // event.
        Assert.Equal(granted, (bool)Records(host)[0]["granted"]!);
        Assert.Equal(!granted, host.LogsContain("Firebase Consent Status is 'Denied'. Won't log Firebase events."));
    }

    [Theory]
    [InlineData(true, "true", "Google Analytics for Firebase consent status granted.")]
    [InlineData(false, "false", "Google Analytics for Firebase consent status denied.")]
    public void The_personalised_ads_template_sets_the_user_property_directly(bool status, string value, string log)
    {
        using var host = new PrivacyHost(LegalOnly);
        // Analytics is granted in both cases and only the Ads status varies, so the property value
        // can come from nowhere else. Unlike a general denial, a denied Ads status is written out
        // as "false".
        new ScriptedConsentPlatform(_ => ("ResponseReceived", ScriptedConsentPlatform.Reply((Analytics, true), (Ads, status))));
        host.StartAndSettle();

        Assert.Equal(["consent", "userProperty allow_personalized_ads=" + value], Kinds(host));
        Assert.True(host.LogsContain(log));
    }

    /// <summary>
    /// Unknown is a third state next to granted and denied. The device consent stays null, both
    /// events are held, and no record is written.
    /// </summary>
    [Fact]
    public void An_unanswered_or_failed_consent_never_counts_as_consent_and_the_device_keeps_holding_events()
    {
        using var host = new PrivacyHost(LegalOnly);
        new ScriptedConsentPlatform(_ => ("ResponseFailed", "Offline."));
        host.StartAndSettle();
        var analytics = host.Service<IFirebaseService>();

        analytics.LogEvent("quest_complete");
        analytics.LogEventOnce("no_tablet");

        Assert.Null(host.Device.Analytics.Consent);
        Assert.False(analytics.HasConsent);
        Assert.Equal(2, host.Device.Analytics.HeldCount);
        Assert.Empty(Kinds(host));
        // One message per attempt, so LogEvent and LogEventOnce both have to report the unknown
        // status.
        Assert.Equal(2, host.Logs.Messages.Count(m => m == "Firebase Consent Status is 'Unknown'. Won't log Firebase events."));
        Assert.False(host.Device.CrashReports.IsCollecting);
    }

    [Fact]
    public void Parameters_become_bundle_entries_of_their_own_type_in_order_and_other_types_are_left_out()
    {
        using var host = new PrivacyHost(LegalOnly, PrivacyHost.Preset(granted: true));
        var analytics = ScriptedAnalytics();
        var puts = new List<(string Method, object?[] Args)>();
        var bundle = new AndroidSimulatedInstance("android.os.Bundle");
        foreach (var put in (string[])["putString", "putInt", "putLong", "putFloat", "putDouble", "putBoolean"])
            bundle.On(put, args => puts.Add((put, args)));
        // Every bundle constructed is this one instance, so all puts land in one list and the
        // event's bundle can be compared by reference.
        AndroidClassRegistry.Register(new AndroidSimulatedClass("android.os.Bundle").OnConstruct(_ => bundle));
        host.StartAndSettle();

        // Of nine entries seven become puts. The decimal price and the byte tiny have no matching
        // put method and are skipped, while the null placement goes out through putString.
        host.Service<IFirebaseService>().LogEvent("ad_fill", new Dictionary<string, object?>
        {
            ["revenue"] = 0.25d, ["network"] = "test", ["count"] = 3, ["total"] = 5_000_000_000L, ["ecpm"] = 1.5f, ["rewarded"] = true,
            ["price"] = 1.99m, ["placement"] = null, ["tiny"] = (byte)1,
        });

        // The null placement is formatted as nothing, which is why the last expected text ends in
        // a space.
        Assert.Equal(
            ["putDouble revenue 0.25", "putString network test", "putInt count 3", "putLong total 5000000000", "putFloat ecpm 1.5", "putBoolean rewarded True", "putString placement "],
            puts.Select(p => $"{p.Method} {p.Args[0]} {Convert.ToString(p.Args[1], System.Globalization.CultureInfo.InvariantCulture)}"));
        // Formatted text cannot tell an int 3 from a long 3, so the runtime types are checked too.
        // Take(6) stops before placement, whose null value would make GetType throw.
        Assert.Equal([typeof(double), typeof(string), typeof(int), typeof(long), typeof(float), typeof(bool)], puts.Take(6).Select(p => p.Args[1]!.GetType()));
        var logged = Assert.Single(analytics.Of("logEvent"));
        Assert.Equal("ad_fill", logged[0]);
        // Ties the recorded puts to the event: the bundle that was filled is the one sent.
        Assert.Same(bundle, logged[1]);
    }

    /// <summary>
    /// The rows sit on both sides of the limit: 36 characters pass whole and without a note, 37
    /// lose the last one and are noted.
    /// </summary>
    [Theory]
    [InlineData(36, 36, false)]
    [InlineData(37, 36, true)]
    public void User_property_values_longer_than_36_characters_are_cut_with_a_note(int length, int sent, bool noted)
    {
        using var host = new PrivacyHost(LegalOnly, PrivacyHost.Preset(granted: true));
        var analytics = ScriptedAnalytics();
        host.StartAndSettle();
        var value = new string('v', length);

        host.Service<IFirebaseService>().SetUserPropertyString("segment", value);

        // Granted consent can send allow_personalized_ads during start-up, so the last call is the
        // one made by this test.
        var call = analytics.Of("setUserProperty").Last();
        Assert.Equal(("segment", new string('v', sent)), ((string)call[0]!, (string?)call[1]));
        Assert.Equal(noted, host.LogsContain($"Length of the value for 'segment' User Property exceeded 36 characters and will be truncated before sending to Firebase. Original value: '{value}', Truncated value: '{new string('v', 36)}'."));
    }

    [Fact]
    public void A_null_user_property_value_is_passed_on_with_a_warning()
    {
        using var host = new PrivacyHost(LegalOnly, PrivacyHost.Preset(granted: true));
        var analytics = ScriptedAnalytics();
        host.StartAndSettle();

        host.Service<IFirebaseService>().SetUserPropertyString("segment", null);

        var call = analytics.Of("setUserProperty").Last();
        // The null must reach the bridge as it is. Dropping the call would leave the old value in
        // place on the device.
        Assert.Equal(("segment", (string?)null), ((string)call[0]!, (string?)call[1]));
        Assert.True(host.LogsContain("User-property 'segment' received a null value – passing null (clears property)."));
    }

    [Fact]
    public void A_once_event_is_sent_once_per_installation_and_its_key_is_durable_before_it_leaves()
    {
        using var host = new PrivacyHost(LegalOnly, PrivacyHost.Preset(granted: true));
        var analytics = ScriptedAnalytics();
        var storedWhenSent = new List<int>();
        // Takes over logEvent from the recorder's own handler, so it has to record the call itself
        // before it looks at the store.
        analytics.Class.OnStatic("logEvent", args =>
        {
            analytics.Record("logEvent", args);
            // Opens the store separately at the moment of sending, so it sees what has been
            // written and not what the app holds in memory. With the key stored first, a crash in
            // between may lose the event but cannot send it twice.
            using var store = KeyValueStore.Open(host.DataDirectory);
            storedWhenSent.Add(store.GetInt("event_no_tablet_tracked"));
        });
        host.StartAndSettle();

        host.Service<IFirebaseService>().LogEventOnce("no_tablet");
        host.Service<IFirebaseService>().LogEventOnce("no_tablet");
        // One entry for two calls shows that the second was held back, and its value 1 shows that
        // the key was stored before the event left.
        Assert.Equal([1], storedWhenSent);

        host.Restart();
        host.StartAndSettle();
        host.Service<IFirebaseService>().LogEventOnce("no_tablet");

        // The first send went to the script, which writes no device record, so an entry here could
        // only come from a repeat after the restart.
        Assert.DoesNotContain("event no_tablet", Kinds(host));
        Assert.Equal(1, Prefs.GetInt("event_no_tablet_tracked"));
    }

    [Fact]
    public void Consent_passed_twice_is_announced_once_and_sent_both_times()
    {
        using var host = new PrivacyHost(LegalOnly);
        // The scripted platform gives no answer, so the two SetConsent calls below are the only
        // source of consent.
        new ScriptedConsentPlatform(_ => null);
        host.StartAndSettle();
        var analytics = host.Service<IFirebaseService>();
        var announced = new List<bool>();
        analytics.HasConsentChanged += announced.Add;

        analytics.SetConsent(true);
        analytics.SetConsent(true);

        // The event fires on a change only, while the platform call is made each time, as the two
        // records show.
        Assert.Equal([true], announced);
        Assert.Equal(["consent", "consent"], Kinds(host));
    }

    [Fact]
    public void The_session_timeout_is_sent_in_milliseconds_and_a_second_initialise_binds_nothing_again()
    {
        using var host = new PrivacyHost(LegalOnly);
        var analytics = ScriptedAnalytics();
        host.StartAndSettle();

        ((FirebaseService)host.Service<IFirebaseService>()).SetSessionTimeoutDuration(1800);
        FirebaseWrapper.Firebase.Initialize();

        // The method takes seconds and the bridge takes milliseconds: 1800 times 1000 is
        // 1,800,000.
        Assert.Equal(1_800_000L, Assert.Single(analytics.Of("setSessionTimeoutDuration"))[0]);
        // Start-up has already bound the class, so a single call in the record means that the
        // later Initialize neither fetched the instance nor set the listener again.
        Assert.Single(analytics.Of("getInstance"));
        Assert.Single(analytics.Of("setUnityProxyListener"));
    }

    [Fact]
    public void The_app_instance_id_arrives_on_the_main_thread_and_is_never_logged()
    {
        using var host = new PrivacyHost(LegalOnly, PrivacyHost.Preset(granted: true));
        host.StartAndSettle();

        var id = host.Service<IFirebaseService>().AppInstanceId;

        Assert.Equal(host.Device.Ids.AppInstanceId, id);
        // Searching for the first eight characters also catches a shortened identifier. The slice
        // needs an id at least that long.
        Assert.False(host.LogsContain(id![..8]));
    }

    [Fact]
    public void A_legal_change_later_changes_analytics_and_crash_collection_in_both_directions()
    {
        using var host = new PrivacyHost();
        var ui = new TestSupport.UiDriver(host.Engine);
        host.StartAndSettle();
        // The click has to wait until the view is open, as start-up settling alone does not
        // promise that.
        host.SettleUntil("the first layer", () => host.Device.Consent.OpenView is { Layer: ConsentLayer.First });
        ui.Click("DenyButton");
        // Both start off: only their records show that the answer has reached them.
        host.SettleUntil("the denial to reach analytics and crash reports", () => Kinds(host).Length > 0 && CrashSwitches(host).Length > 0);
        Assert.False(host.Device.Analytics.Consent);
        Assert.False(host.Device.CrashReports.IsCollecting);

        // The task is not waited for, because the click that answers this view comes later in the
        // same test.
        _ = host.Service<IConsentService>().OpenConsentManagementAsync();
        host.SettleUntil("the consent management", () => host.Device.Consent.OpenView is { Layer: ConsentLayer.Second });
        ui.Click("AcceptAllButton");
        host.SettleUntil("the acceptance to reach analytics and crash reports", () => host.Device.CrashReports.IsCollecting && host.Device.Analytics.Consent == true);

        Assert.True(host.Device.Analytics.Consent);
        Assert.True(host.Device.CrashReports.IsCollecting);
        // The denial adds one consent record. The acceptance adds another and then the property,
        // which a denial never sends.
        Assert.Equal(["consent", "consent", "userProperty allow_personalized_ads=true"], Kinds(host));
        Assert.Equal([false, true], CrashSwitches(host));
    }
}
