using System.ComponentModel.DataAnnotations;
namespace Platform.Device;

public sealed class DeviceProfile
{
    [StringLength(DeviceLimits.LongestText)]
    public string Model { get; set; } = "Simulated Phone";

    [StringLength(DeviceLimits.LongestText)]
    public string OperatingSystem { get; set; } = "Android OS 14 / API-34";

    /// <summary>Language and region, such as "en-US".</summary>
    [StringLength(35)]
    public string Locale { get; set; } = "en-US";

    /// <summary>Dots per inch of the screen; with the 540×960 window, a phone of about 5.5 inches.</summary>
    [Range(20f, 2000f)]
    public float Dpi { get; set; } = 200f;

    /// <summary>What notches and system bars cover of the screen; the engine's screen reports the rest as its safe area.</summary>
    public SafeAreaInsets SafeArea { get; set; } = new();

    /// <summary>Package that installed the app.</summary>
    [StringLength(DeviceLimits.LongestText)]
    public string Installer { get; set; } = "com.android.vending";

    /// <summary>Packages that count as installed on the device; by default one of the cross-promotion demo's games.</summary>
    [Length(0, DeviceLimits.MostEntries)]
    public List<string> InstalledApps { get; set; } = ["com.example.coralkeeper"];

    public bool LimitAdTracking { get; set; }

    /// <summary>"wifi", "cellular" or "none".</summary>
    [AllowedValues("wifi", "cellular", "none")]
    public string Reachability { get; set; } = "wifi";

    /// <summary>Whether the store's billing library is part of the app.</summary>
    public bool BillingLibrary { get; set; } = true;

    public AdvertisingIdProfile AdvertisingId { get; set; } = new();

    public RemoteConfigProfile RemoteConfig { get; set; } = new();

    /// <summary>Consent decisions by template id, answered without showing the layers (for headless runs); null shows them.</summary>
    [Length(0, DeviceLimits.MostEntries)]
    public Dictionary<string, bool>? PresetConsent { get; set; }

    /// <summary>The consent platform answers every request with a reply whose consent list is null, as a broken platform would.</summary>
    public bool NullConsentList { get; set; }

    public AttributionProfile Attribution { get; set; } = new();

    public SocialProfile Social { get; set; } = new();
}
