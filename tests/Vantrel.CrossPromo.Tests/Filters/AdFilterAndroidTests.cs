/*
 * Checks AdFilterAndroid against a simulated device: which apps it takes as installed, and what it
 * answers when the lookup itself fails. A test writes a profile into the headless host's data
 * directory, or relies on the default one, and installs the device from that directory before it
 * asks the filter. Dispose takes the device down before the host it reads from.
 */
using System.Text.Json;
using Platform.Device;
using TestSupport;

namespace Vantrel.CrossPromo.Tests.Filters;

public sealed class AdFilterAndroidTests : IDisposable
{
    /// <summary>
    /// Web defaults write camelCase names, so InstalledApps is stored as installedApps.
    /// </summary>
    private static readonly JsonSerializerOptions ProfileFormat = new(JsonSerializerDefaults.Web);

    private readonly HeadlessHost host = new();

    public void Dispose()
    {
        SimulatedDevice.Current?.Dispose();
        host.Dispose();
    }

    private static AdFilterArgs App(string bundleId) => new(bundleId, bundleId, null, null, null);

    private void InstallDevice(params string[] installed)
    {
        // The profile has to be on disk before Install, which is given only the directory.
        var profile = new DeviceProfile { InstalledApps = [.. installed] };
        File.WriteAllText(Path.Combine(host.DataDirectory, DeviceFiles.Profile), JsonSerializer.Serialize(profile, ProfileFormat));
        SimulatedDevice.Install(host.DataDirectory);
    }

    [Theory]
    [InlineData("com.example.installed", false, false)]
    [InlineData("com.example.installed", true, false)]
    [InlineData("com.example.other", false, true)]
    [InlineData("com.example.other", true, false)]
    public void An_app_counts_as_installed_when_the_device_has_it_or_it_was_added_to_the_filter(string bundleId, bool added, bool notInstalled)
    {
        InstallDevice("com.example.installed");
        var filter = new AdFilterAndroid();
        if (added)
            filter.AddToFilter(App(bundleId));

        Assert.Equal(notInstalled, filter.IsTargetAppNotInstalled(App(bundleId)));
        // CanShowAd is false in all four cases, even for com.example.other, which counts as not
        // installed.
        Assert.False(filter.CanShowAd(App(bundleId)));
    }

    [Fact]
    public void The_demo_game_is_installed_on_a_default_device()
    {
        SimulatedDevice.Install(host.DataDirectory);

        Assert.False(new AdFilterAndroid().IsTargetAppNotInstalled(App(CrossPromoDemoServer.DemoGames.InstalledBundleId)));
    }

    [Fact]
    public void A_lookup_that_fails_counts_as_not_installed_with_a_warning()
    {
        // No device is installed here, so the lookup throws and the filter turns the exception
        // into a "not installed" answer.
        Assert.True(new AdFilterAndroid().IsTargetAppNotInstalled(App("com.example.any")));

        Assert.Contains(host.Logs.Messages, m => m.StartsWith("Caught exception in AdFilterAndroid while attempting to check if an app is installed! Exception ", StringComparison.Ordinal));
    }
}
