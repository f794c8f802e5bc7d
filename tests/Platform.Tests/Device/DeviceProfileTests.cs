/*
 * Checks how the simulated device turns its profile file into what the engine reports, and how it
 * makes and keeps its per-install identifiers. Each test builds a DeviceHost, which runs the
 * prepare callback, then saves an edited profile, and then installs the device, so files are in
 * place before the device starts on them. The assertions read the engine's static state, the
 * host's device, or the files left in the data directory.
 */
using Engine.App;
using Engine.Logging;
using Platform.Device;
using Platform.Tests.Support;

namespace Platform.Tests.Device;

public sealed class DeviceProfileTests
{
    [Fact]
    public void A_first_start_writes_the_default_profile_and_the_engine_reports_it()
    {
        using var host = new DeviceHost();

        var written = File.ReadAllText(host.PathOf(DeviceFiles.Profile));
        Assert.Contains("\"model\": \"Simulated Phone\"", written);
        Assert.Contains("\"billingLibrary\": true", written);
        Assert.Equal("Simulated Phone", SystemInfo.DeviceModel);
        Assert.Equal(200f, Screen.Dpi);
        Assert.Equal(NetworkReachability.ReachableViaLocalAreaNetwork, Application.InternetReachability);
    }

    [Fact]
    public void An_edited_profile_is_what_the_device_is()
    {
        using var host = new DeviceHost(p =>
        {
            p.Model = "Tablet X";
            p.OperatingSystem = "Android OS 13 / API-33";
            p.Dpi = 132;
            p.Reachability = "none";
        });

        Assert.Equal("Tablet X", SystemInfo.DeviceModel);
        Assert.Equal("Android OS 13 / API-33", SystemInfo.OperatingSystem);
        Assert.Equal(132f, Screen.Dpi);
        Assert.Equal(NetworkReachability.NotReachable, Application.InternetReachability);
    }

    /// <summary>
    /// Insets are taken from a 540 by 960 screen, with y counted from the bottom edge. In the
    /// second row the width is 540 - 10 - 20 = 510, the height 960 - 80 - 40 = 840 and the origin
    /// (10, 40). Negative insets count as zero, a left inset of 600 stops at 540, and insets that
    /// overlap give a size of 0.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, 0, 0, 0, 540, 960)]
    [InlineData(10, 80, 20, 40, 10, 40, 510, 840)]
    [InlineData(-5, 0, 0, -5, 0, 0, 540, 960)]
    [InlineData(400, 600, 400, 600, 400, 600, 0, 0)]
    [InlineData(600, 900, 0, 100, 540, 100, 0, 0)]
    public void The_safe_area_is_the_screen_less_the_profile_insets_and_never_negative(int left, int top, int right, int bottom, float x, float y, float width, float height)
    {
        var insets = new SafeAreaInsets { Left = left, Top = top, Right = right, Bottom = bottom };

        Assert.Equal(new ScreenRect(x, y, width, height), insets.On(540, 960));
    }

    [Fact]
    public void The_screen_reports_the_profile_safe_area_follows_a_resize_and_is_whole_again_without_the_device()
    {
        using var host = new DeviceHost(p => p.SafeArea = new SafeAreaInsets { Top = 80, Bottom = 40 });
        Assert.Equal(new ScreenRect(0, 40, 540, 840), Screen.SafeArea);
        Assert.Contains("\"safeArea\"", File.ReadAllText(host.PathOf(DeviceFiles.Profile)));

        // The insets stay fixed while the screen turns: the height becomes 540 - 80 - 40 = 420.
        Screen.SetSize(960, 540);
        Assert.Equal(new ScreenRect(0, 40, 960, 420), Screen.SafeArea);

        host.Device.Dispose();
        Assert.Equal(new ScreenRect(0, 0, 960, 540), Screen.SafeArea);
    }

    [Theory]
    [InlineData("{ this is not json")]
    [InlineData("[1, 2, 3]")]
    [InlineData("{\"dpi\": \"tall\"}")]
    public void A_damaged_profile_is_reported_kept_aside_and_replaced_by_the_defaults(string damaged)
    {
        // Written through prepare and without a profile callback, since a saved profile would
        // overwrite the damaged text before the device read it.
        using var host = new DeviceHost(prepare: directory => File.WriteAllText(Path.Combine(directory, DeviceFiles.Profile), damaged));
        var path = host.PathOf(DeviceFiles.Profile);

        Assert.Equal(damaged, File.ReadAllText(path + ".damaged"));
        Assert.Equal(200f, host.Device.Profile.Dpi);
        Assert.Contains("\"dpi\": 200", File.ReadAllText(path));
        Assert.True(host.Engine.Logs.Contains(LogType.Warning, "device.json is damaged"));
    }

    [Fact]
    public void Per_install_identifiers_are_made_once_and_kept_across_starts()
    {
        using var host = new DeviceHost();
        // Captured now because Restart replaces host.Device.
        var first = host.Device.Ids;

        host.Restart();

        Assert.Equal(first.AdvertisingId, host.Device.Ids.AdvertisingId);
        Assert.Equal(first.AppInstanceId, host.Device.Ids.AppInstanceId);
        Assert.Equal(first.AttributionId, host.Device.Ids.AttributionId);
        // The shape of a version 4 UUID: the third group starts with 4 and the fourth with 8, 9, a
        // or b.
        Assert.Matches("^[0-9a-f]{8}-[0-9a-f]{4}-4[0-9a-f]{3}-[89ab][0-9a-f]{3}-[0-9a-f]{12}$", first.AdvertisingId);
        // Dashes are removed so that the same value in another format would still count as equal.
        Assert.NotEqual(first.AdvertisingId.Replace("-", ""), first.AppInstanceId);
    }

    [Fact]
    public void A_seeded_run_makes_the_same_install_identifiers()
    {
        string Made(int seed)
        {
            // Reseeding in prepare puts the seed in place before Install runs.
            using var host = new DeviceHost(prepare: _ => Engine.Chance.Reseed(seed));
            // The first 13 characters of the attribution id are left out, so a seed has to repeat
            // just the part after them.
            return host.Device.Ids.AdvertisingId + host.Device.Ids.AttributionId[13..];
        }

        Assert.Equal(Made(42), Made(42));
        Assert.NotEqual(Made(42), Made(43));
    }
}
