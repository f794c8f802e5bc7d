/*
 * Checks LocalAdFilter, whose permission to show an app follows directly from the device lookup:
 * an app that is not installed may be shown. The device is installed from a profile written to the
 * headless host's directory, and one test leaves it out to make the lookup fail. The remaining
 * test needs no device, since it covers the schema name, the refused additions and the type
 * itself.
 */
using System.Text.Json;
using Platform.Device;
using TestSupport;

namespace Vantrel.CrossPromo.Tests.Filters;

public sealed class LocalAdFilterTests : IDisposable
{
    private static readonly JsonSerializerOptions ProfileFormat = new(JsonSerializerDefaults.Web);

    private readonly HeadlessHost host = new();

    public void Dispose()
    {
        // Current may be null, as two of the tests install no device.
        SimulatedDevice.Current?.Dispose();
        host.Dispose();
    }

    /// <summary>
    /// The second argument is the numeric id: 1234 comes back at the end of NewTarnwick1234, while
    /// the bundle id plays no part there.
    /// </summary>
    private static AdFilterArgs App(string bundleId) => new(bundleId, "1234", null, null, null);

    [Theory]
    [InlineData("com.example.installed", false)]
    [InlineData("com.example.other", true)]
    public void An_app_may_be_shown_exactly_when_the_device_cannot_launch_it(string bundleId, bool notInstalled)
    {
        File.WriteAllText(Path.Combine(host.DataDirectory, DeviceFiles.Profile), JsonSerializer.Serialize(new DeviceProfile { InstalledApps = ["com.example.installed"] }, ProfileFormat));
        SimulatedDevice.Install(host.DataDirectory);
        var filter = new LocalAdFilter();

        Assert.Equal(notInstalled, filter.IsTargetAppNotInstalled(App(bundleId)));
        Assert.Equal(notInstalled, filter.CanShowAd(App(bundleId)));
    }

    [Fact]
    public void A_lookup_that_fails_lets_the_app_be_shown_with_a_warning()
    {
        // Without a device the lookup throws, and the caught exception ends as permission to show.
        Assert.True(new LocalAdFilter().CanShowAd(App("com.example.any")));

        Assert.Contains(host.Logs.Messages, m => m.StartsWith("Caught exception in LocalAdFilter while attempting to check if an app is installed! Exception ", StringComparison.Ordinal));
    }

    [Fact]
    public void It_names_the_ios_schema_by_numeric_id_refuses_additions_and_is_never_the_services_filter()
    {
        var filter = new LocalAdFilter();

        Assert.Equal("NewTarnwick1234", filter.GetIosSchema(App("com.example.any")));
        Assert.Throws<NotSupportedException>(() => filter.AddToFilter(App("com.example.any")));
        Assert.False(typeof(IAdFilter).IsAssignableFrom(typeof(LocalAdFilter)));
    }
}
