/*
 * Checks two static lookup helpers: the one that names the vendor store from the installer, and
 * the one that picks a file from a queue's assets by format. The installer name is static engine
 * state, so each case sets it and Dispose puts it back to empty.
 */
using TestSupport;
using Vantrel.CrossPromo.WaterfallSource;

namespace Vantrel.CrossPromo.Tests.WaterfallSource;

public sealed class PlatformRulesTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose()
    {
        Engine.App.Application.InstallerName = "";
        host.Dispose();
    }

    private static QueueAsset File(string? format, string url) => new() { adUnitFormat = format, url = url };

    [Theory]
    [InlineData("", "com.android.vending")]
    [InlineData("com.amazon.venezia", "com.amazon.venezia")]
    [InlineData("com.example.sideloader", "com.example.sideloader")]
    public void The_vendor_is_the_installer_when_known_else_the_platforms_store(string installer, string vendor)
    {
        Engine.App.Application.InstallerName = installer;

        Assert.Equal(vendor, CrossPromoWaterfallSourceUtils.GetVendorBundleId());
    }

    [Theory]
    [InlineData("hdbannerformat", "b")]
    [InlineData("HDBANNERFORMAT", "b")]
    [InlineData("sdBannerFormat", null)]
    [InlineData(null, "n")]
    public void A_file_is_found_by_its_format_without_regard_to_case(string? format, string? url)
    {
        // The leading null must be skipped. Two files match "hdbannerformat" when case is ignored,
        // and the earlier one, "b", wins; a null format finds the file whose own format is null.
        List<QueueAsset?> assets = [null, File("hdEmbeddedFormat", "e"), File("hdBannerFormat", "b"), File("HdBannerFormat", "b2"), File(null, "n")];

        Assert.Equal(url, CrossPromoWaterfallSourceUtils.GetFromAssets(assets, format)?.url);
        Assert.Null(CrossPromoWaterfallSourceUtils.GetFromAssets(null, format));
    }
}
