using Engine;
using Platform.Vendors.Attribution;
using Platform.Vendors.GoogleAds;
using Platform.Vendors.Mediation;
using Platform.Vendors.Social;

namespace Platform.Vendors;

/// <summary>
/// The outside SDKs' stand-ins of the phone installed in this run of the engine, which their static entry points
/// answer through; none before a phone is installed and after it is taken away.
/// </summary>
internal sealed class VendorSdks
{
    public static VendorSdks Current => EngineContext.Current.Local<VendorSdks>();

    public AttributionSdk? Attribution { get; set; }

    public SocialSdk? Social { get; set; }

    public MediationSdk? Mediation { get; set; }

    public GoogleAdsSdk? GoogleAds { get; set; }

    public static InvalidOperationException NotInstalled(string sdk) =>
        new($"No simulated device is installed: the {sdk} has no platform to run on.");
}
