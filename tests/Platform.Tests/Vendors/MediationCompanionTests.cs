/*
 * Covers the SDKs that run beside the mediation one. The ad quality and audience network calls go
 * through the Java bridge by class and method name, while the Google ads calls use the MobileAds
 * class. What the calls did is then read from the device's mediation and Google ads state, its
 * journal and its notices.
 */
using Engine.Android;
using Platform.Device;
using Platform.Tests.Support;
using Platform.Vendors.GoogleAds;

namespace Platform.Tests.Vendors;

public sealed class MediationCompanionTests
{
    [Fact]
    public void The_ad_quality_companion_starts_through_the_bridge_with_the_built_user_id_and_withholds_it()
    {
        using var host = new DeviceHost();

        using (var adQuality = new AndroidJavaClass("com.ironsource.adqualitysdk.sdk.IronSourceAdQuality"))
        using (var instance = adQuality.CallStatic<AndroidJavaObject>("getInstance"))
        using (var player = new AndroidJavaClass(AndroidPlayer.ClassName))
        using (var activity = player.GetStatic<AndroidJavaObject>(AndroidPlayer.CurrentActivityField))
        using (var builder = new AndroidJavaObject("com.ironsource.adqualitysdk.sdk.ISAdQualityConfig$Builder"))
        {
            // The chain goes on from the handle that setUserId returns, as with a fluent Java
            // builder; each returned handle is a separate object to dispose.
            using var sameBuilder = builder.Call<AndroidJavaObject>("setUserId", "device-id-42");
            using var config = sameBuilder.Call<AndroidJavaObject>("build");
            instance.Call("initialize", activity, "app-key-9", config);
            // A change after initialize replaces the id given through the config, so 43 is
            // expected below and not 42.
            instance.Call("changeUserId", "device-id-43");
        }

        Assert.True(host.Device.Mediation.AdQualityStarted);
        Assert.Equal("device-id-43", host.Device.Mediation.AdQualityUserId);
        var journal = File.ReadAllText(host.PathOf(DeviceFiles.Mediation));
        // "device-id-4" is the common start of both ids, so one search covers the two.
        Assert.DoesNotContain("device-id-4", journal);
        Assert.DoesNotContain("app-key-9", journal);
    }

    [Fact]
    public void An_empty_string_array_made_from_a_class_handle_clears_the_audience_networks_options()
    {
        using var host = new DeviceHost();

        using (var stringClass = new AndroidJavaClass("java.lang.String"))
        using (var arrays = new AndroidJavaClass("java.lang.reflect.Array"))
        using (var empty = arrays.CallStatic<AndroidJavaObject>("newInstance", stringClass, 0))
        using (var settings = new AndroidJavaClass("com.facebook.ads.AdSettings"))
        {
            Assert.Equal(0, empty.Get<int>("length"));
            settings.CallStatic("setDataProcessingOptions", empty, 0, 0);
            // The element type must be passed as a class handle. A class name given as a string
            // matches no newInstance signature, and the bridge reports that as a Java error.
            var wrongType = Assert.Throws<AndroidJavaException>(() => arrays.CallStatic<AndroidJavaObject>("newInstance", "java.lang.String", 0));
            Assert.Contains("NoSuchMethodError", wrongType.Message, StringComparison.Ordinal);
        }

        // Single() also fails if making the array or the refused newInstance call had left a
        // record.
        var record = host.Device.Mediation.Recorder.ReadAll().Single();
        Assert.Equal(("AdSettings.setDataProcessingOptions", 0), ((string)record["call"]!, (int)record["options"]!));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("Inspector unavailable in test builds")]
    public void The_google_ads_start_completes_on_the_platform_thread_and_the_inspector_opens_or_fails_as_configured(string? inspectorError)
    {
        // With two dollar signs, single braces are literal JSON and double braces hold the
        // expression. A missing error is written as a bare null, a given one as a quoted string.
        var network = $$"""{ "googleAds": { "startDelaySeconds": 0.3, "adInspectorError": {{(inspectorError is null ? "null" : $"\"{inspectorError}\"")}} } }""";
        using var host = new DeviceHost(prepare: dir => File.WriteAllText(Path.Combine(dir, DeviceFiles.MediationNetwork), network));
        var completedOn = new List<int>();
        var inspector = new List<string?>();

        MobileAds.SetRequestConfiguration(new RequestConfiguration { TestDeviceIds = ["TEST-DEVICE"] });
        // The callback runs on the platform thread, hence the lock. The reads below need none,
        // because Settle waits for that thread before it returns.
        MobileAds.Initialize(_ => { lock (completedOn) completedOn.Add(Environment.CurrentManagedThreadId); });
        // The start takes 0.3 s: nothing after 0.2 s, done after 0.4 s.
        host.Settle(0.2);
        Assert.Empty(completedOn);
        host.Settle(0.2);
        MobileAds.OpenAdInspector(e => inspector.Add(e?.Message));
        host.Settle();

        Assert.NotEqual(host.MainThreadId, Assert.Single(completedOn));
        Assert.Equal(["TEST-DEVICE"], host.Device.GoogleAds.RequestConfiguration!.TestDeviceIds);
        // An inspector that opens still calls back once, with null, so the list holds one null
        // entry in that case.
        Assert.Equal([inspectorError], inspector);
        Assert.Equal(inspectorError is null, host.Device.Notices.History.Contains("Would open the Google ads inspector"));
    }
}
