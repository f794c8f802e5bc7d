/*
 * Checks the Google Mobile Ads service against a simulated device whose SDK behaviour comes from
 * the Network JSON. Each test opens its own MediationHost first, since the service finds its
 * configuration and the simulated SDK through it, and the host is disposed at the end of the test.
 * Waiting is simulated with Settle, and results are read from the device or the log.
 */
using Engine.Threading;
using Vantrel.Advertisements.Tests.Support;
using Vantrel.GoogleMobileAds;

namespace Vantrel.Advertisements.Tests.Mediation;

public sealed class GoogleMobileAdsTests
{
    private const string Network = """{ "googleAds": { "startDelaySeconds": 0.3, "adInspectorError": "No inspector in this build" } }""";

    /// <summary>
    /// With registering off the expected list is null even though a device is configured; with it
    /// on and no devices it is empty. The third row has ids for both platforms and expects only the
    /// Android ones.
    /// </summary>
    [Theory]
    [InlineData("""{ "registerTestDevices": false, "testAndroidDevices": ["PHONE-1"] }""", null)]
    [InlineData("""{ "registerTestDevices": true }""", new string[0])]
    [InlineData("""{ "registerTestDevices": true, "testAndroidDevices": ["PHONE-1", "PHONE-2"], "testIosDevices": ["PAD"] }""", new[] { "PHONE-1", "PHONE-2" })]
    public void The_test_devices_reach_the_sdk_only_when_registering_is_on(string node, string[]? testDevices)
    {
        using var host = new MediationHost(Network, googleAdsConfig: node);

        new GoogleMobileAdsService().Initialize();

        Assert.Equal(testDevices, host.Device.GoogleAds.RequestConfiguration?.TestDeviceIds);
    }

    [Fact]
    public void The_sdk_starts_once_and_its_start_is_announced_on_the_main_thread()
    {
        using var host = new MediationHost(Network);
        var service = new GoogleMobileAdsService();
        var announcedOn = new List<bool>();
        service.GoogleMobileAdsInitialized += () => announcedOn.Add(MainThread.IsMainThread);

        // The second Initialize comes before the 0.3 s start delay has passed, yet StartCount must
        // stay 1.
        service.Initialize();
        service.Deinitialize();
        service.Initialize();
        Assert.True(service.IsInitialized);
        host.Settle(0.4);
        // The worker is flushed before the engine steps, the order a hand-over from worker to main
        // thread needs; the handler records which thread it really ran on.
        Assert.True(host.Device.FlushWorker());
        host.Engine.Step(2);
        Assert.True(GoogleMobileAdsService.GoogleMobileAdsSdkInitialized);
        // A fresh instance sees the earlier start through the static flag and only logs it.
        new GoogleMobileAdsService().Initialize();

        Assert.Equal([true], announcedOn);
        Assert.Equal(1, host.Device.GoogleAds.StartCount);
        Assert.True(host.Logged("Google Mobile Ads SDK is already initialized."));
    }

    [Fact]
    public void An_ad_inspector_error_is_logged_as_a_warning()
    {
        using var host = new MediationHost(Network);

        new GoogleMobileAdsService().OpenAdInspector();
        host.Settle();

        Assert.True(host.Logged("Ad Inspector not displayed due to No inspector in this build."));
    }
}
