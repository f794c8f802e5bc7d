/*
 * Carries the test device ids that a caller passes to MobileAds.SetRequestConfiguration.
 */
namespace Platform.Vendors.GoogleAds;

public sealed class RequestConfiguration
{
    public List<string> TestDeviceIds { get; set; } = [];
}
