/*
 * Checks how analytics calls pass through consent into a recorded file. Until the first
 * setConsent, events and user properties are held back; a grant writes them, a refusal drops them.
 * The tests call the Java class by name through the bridge and then read the lines back from the
 * device's recorder. Others cover the typed bundle of event parameters and the app instance id,
 * which arrives through a listener proxy.
 */
using Engine.Android;
using Platform.Android;
using Platform.Device;
using Platform.Tests.Support;

namespace Platform.Tests.Android;

public sealed class AnalyticsTests
{
    private const string ClassName = "com.kestrom.sdk.firebase.core.Analytics";

    [Fact]
    public void Events_wait_for_the_first_consent_and_a_grant_writes_them_in_order()
    {
        using var host = new DeviceHost();
        using var analytics = new AndroidJavaClass(ClassName);

        analytics.CallStatic("logEvent", "no_tablet");
        analytics.CallStatic("setUserProperty", "allow_personalized_ads", "true");
        // User properties are held in the same way as events, and nothing has reached the disk
        // yet.
        Assert.Equal(2, host.Device.Analytics.HeldCount);
        Assert.False(File.Exists(host.PathOf(DeviceFiles.Analytics)));

        analytics.CallStatic("setConsent", true);
        analytics.CallStatic("logEvent", "ad_fill");

        // The consent line comes first, then the two held entries in call order, then ad_fill,
        // which was logged after the grant.
        var lines = host.Device.Analytics.Recorder.ReadAll();
        Assert.Equal(["consent", "event", "userProperty", "event"], lines.Select(l => (string)l["type"]!));
        Assert.Equal(["no_tablet", "allow_personalized_ads", "ad_fill"], lines.Skip(1).Select(l => (string)l["name"]!));
    }

    [Fact]
    public void A_refusal_discards_what_was_held_and_what_follows_until_a_grant()
    {
        using var host = new DeviceHost();
        using var analytics = new AndroidJavaClass(ClassName);

        analytics.CallStatic("logEvent", "held");
        // The refusal empties the hold and is itself written; the event and property after it are
        // dropped, not held, so the later grant has nothing old to write. The file ends up with
        // two consent lines and one event.
        analytics.CallStatic("setConsent", false);
        analytics.CallStatic("logEvent", "refused");
        analytics.CallStatic("setUserProperty", "campaign", null);
        analytics.CallStatic("setConsent", true);
        analytics.CallStatic("logEvent", "granted");

        var lines = host.Device.Analytics.Recorder.ReadAll();
        Assert.Equal(["consent", "consent", "event"], lines.Select(l => (string)l["type"]!));
        Assert.Equal("granted", (string)lines[2]["name"]!);
        Assert.Equal(0, host.Device.Analytics.HeldCount);
    }

    [Fact]
    public void Held_events_are_bounded_and_the_oldest_go_first()
    {
        using var host = new DeviceHost();
        using var analytics = new AndroidJavaClass(ClassName);

        // Five more than fit, so e0 to e4 are pushed out and e5 is the oldest left.
        for (var i = 0; i < AnalyticsPlatform.HoldCapacity + 5; i++) analytics.CallStatic("logEvent", "e" + i);
        analytics.CallStatic("setConsent", true);

        // The grant writes a consent line as well, so the lines are filtered before counting.
        var events = host.Device.Analytics.Recorder.ReadAll().Where(l => (string)l["type"]! == "event").ToArray();
        Assert.Equal(AnalyticsPlatform.HoldCapacity, events.Length);
        Assert.Equal("e5", (string)events[0]["name"]!);
    }

    [Fact]
    public void A_bundle_keeps_its_typed_values_in_the_order_they_were_put()
    {
        using var host = new DeviceHost();
        using var analytics = new AndroidJavaClass(ClassName);
        analytics.CallStatic("setConsent", true);

        using var bundle = new AndroidJavaObject("android.os.Bundle");
        bundle.Call("putDouble", "revenue", 0.25);
        bundle.Call("putString", "id", "Quest-1");
        bundle.Call("putInt", "playerLevel", 3);
        // Beyond the range of int, so the value would be damaged if it were stored as one.
        bundle.Call("putLong", "millis", 5_000_000_000L);
        bundle.Call("putFloat", "ratio", 0.5f);
        bundle.Call("putBoolean", "onTime", true);
        // Putting id again replaces the value but keeps its second place, as the expected JSON
        // shows.
        bundle.Call("putString", "id", "Quest-2");
        analytics.CallStatic("logEvent", "quest_complete", bundle);

        var parameters = host.Device.Analytics.Recorder.ReadAll()[^1]["params"]!.AsObject();
        Assert.Equal(["revenue", "id", "playerLevel", "millis", "ratio", "onTime"], parameters.Select(p => p.Key));
        Assert.Equal("{\"revenue\":0.25,\"id\":\"Quest-2\",\"playerLevel\":3,\"millis\":5000000000,\"ratio\":0.5,\"onTime\":true}", parameters.ToJsonString());
    }

    /// <summary>
    /// Types must match exactly: a long doesn't fit putInt, and even an int isn't widened for
    /// putLong. The values are boxed, so the literal decides the type: 3L is a long, 0.5 a double.
    /// </summary>
    [Theory]
    [InlineData("putInt", 3L)]
    [InlineData("putLong", 3)]
    [InlineData("putFloat", 0.5)]
    [InlineData("putBoolean", "true")]
    public void A_value_of_the_wrong_Java_type_finds_no_method(string method, object value)
    {
        using var host = new DeviceHost();
        using var bundle = new AndroidJavaObject("android.os.Bundle");

        var error = Assert.Throws<AndroidJavaException>(() => bundle.Call(method, "key", value));

        Assert.StartsWith("java.lang.NoSuchMethodError", error.Message);
    }

    [Fact]
    public void The_app_instance_id_comes_later_through_the_listener_and_ids_stay_out_of_the_file()
    {
        using var host = new DeviceHost();
        var calls = new CallLog();
        using var analytics = new AndroidJavaClass(ClassName);
        using var instance = analytics.CallStatic<AndroidJavaObject>("getInstance");

        // The listener is set before the id is asked for, so the answer has somewhere to go.
        instance.Call("setUnityProxyListener", new Listener(calls));
        instance.Call("getAppInstanceId");
        // Consent is given so that the file gets written; without it, the checks that the ids are
        // missing would have no file to read.
        analytics.CallStatic("setConsent", true);
        analytics.CallStatic("setUserId", "player-7f3a");
        analytics.CallStatic("setSessionTimeoutDuration", 1_800_000L);

        var answer = calls.Next();
        Assert.Equal(["AppInstanceIdReceived", host.Device.Ids.AppInstanceId], [answer.Method, answer.Args[0]]);
        Assert.NotEqual(host.MainThreadId, answer.ThreadId);
        Assert.Equal(1_800_000L, host.Device.Analytics.SessionTimeoutMilliseconds);
        var file = File.ReadAllText(host.PathOf(DeviceFiles.Analytics));
        Assert.DoesNotContain("player-7f3a", file);
        Assert.DoesNotContain(host.Device.Ids.AppInstanceId, file);
    }

    private sealed class Listener(CallLog calls) : AndroidJavaProxy(AnalyticsPlatform.ListenerInterface)
    {
        public void AppInstanceIdReceived(string appInstanceId) => calls.Add(nameof(AppInstanceIdReceived), appInstanceId);
    }
}
