/*
 * Checks the simulated crash reporter by calling its static Java methods and reading back what the
 * device's recorder wrote. Collection is off on a fresh DeviceHost, so a test that expects written
 * entries must switch it on first. Messages that arrive while it is off are held, and the held
 * count and the recorder are inspected side by side.
 */
using Engine.Android;
using Platform.Android;
using Platform.Tests.Support;

namespace Platform.Tests.Android;

public sealed class CrashReportTests
{
    private const string ClassName = "com.kestrom.sdk.firebase.FCrashlytics";

    [Fact]
    public void Collection_starts_off_and_what_comes_meanwhile_is_written_once_it_is_on()
    {
        using var host = new DeviceHost();
        using var crashlytics = new AndroidJavaClass(ClassName);

        crashlytics.CallStatic("logMessage", "before consent");
        Assert.False(host.Device.CrashReports.IsCollecting);
        Assert.Empty(host.Device.CrashReports.Recorder.ReadAll());

        // Switching on writes its own "collection" entry first and then the held message, which
        // gives the order collection, log, exception, collection below.
        crashlytics.CallStatic("setCrashlyticsCollectionEnabled", true);
        crashlytics.CallStatic("reportException", "NullReferenceException in Shop");
        crashlytics.CallStatic("setCrashlyticsCollectionEnabled", false);
        crashlytics.CallStatic("logMessage", "after refusal");

        var lines = host.Device.CrashReports.Recorder.ReadAll();
        Assert.Equal(["collection", "log", "exception", "collection"], lines.Select(l => (string)l["type"]!));
        Assert.Equal("before consent", (string)lines[1]["message"]!);
        // Only "after refusal" is held now; the message from before consent left the held list
        // when it was written.
        Assert.Equal(1, host.Device.CrashReports.HeldCount);
    }

    [Theory]
    [InlineData("text", "String", "\"text\"")]
    [InlineData(7, "int", "7")]
    [InlineData(1.5f, "float", "1.5")]
    [InlineData(false, "boolean", "false")]
    public void Custom_keys_keep_their_Java_type(object value, string javaType, string json)
    {
        using var host = new DeviceHost();
        using var crashlytics = new AndroidJavaClass(ClassName);
        crashlytics.CallStatic("setCrashlyticsCollectionEnabled", true);

        crashlytics.CallStatic("setCustomKey", "level", value);

        // Takes the last entry, because switching collection on has already written one before it.
        var line = host.Device.CrashReports.Recorder.ReadAll()[^1];
        Assert.Equal(javaType, (string)line["valueType"]!);
        Assert.Equal(json, line["value"]!.ToJsonString());
    }

    [Fact]
    public void A_double_custom_key_finds_no_method_and_a_user_id_is_not_written()
    {
        using var host = new DeviceHost();
        using var crashlytics = new AndroidJavaClass(ClassName);
        crashlytics.CallStatic("setCrashlyticsCollectionEnabled", true);

        // 0.5 without a suffix is a double, for which no overload exists; the float case of the
        // theory above is accepted.
        Assert.Throws<AndroidJavaException>(() => crashlytics.CallStatic("setCustomKey", "ratio", 0.5));
        crashlytics.CallStatic("setUserId", "player-7f3a");

        // Searches the raw file text, so the id would be found in any field of any entry. The file
        // exists because switching collection on has written to it.
        Assert.DoesNotContain("player-7f3a", File.ReadAllText(host.Device.CrashReports.Recorder.Path));
    }
}
