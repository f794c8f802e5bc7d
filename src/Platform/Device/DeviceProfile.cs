using System.Text.Json.Nodes;

namespace Platform.Device;

/// <summary>What the simulated device is and how its platform parts answer; read from "device.json".</summary>
public sealed class DeviceProfile
{
    public string Model { get; set; } = "Simulated Phone";

    public string OperatingSystem { get; set; } = "Android OS 14 / API-34";

    /// <summary>Language and region, such as "en-US".</summary>
    public string Locale { get; set; } = "en-US";

    /// <summary>Dots per inch of the screen; with the 540×960 window, a phone of about 5.5 inches.</summary>
    public float Dpi { get; set; } = 200f;

    /// <summary>Package that installed the app.</summary>
    public string Installer { get; set; } = "com.android.vending";

    /// <summary>Packages that count as installed on the device.</summary>
    public List<string> InstalledApps { get; set; } = [];

    public bool LimitAdTracking { get; set; }

    /// <summary>"wifi", "cellular" or "none".</summary>
    public string Reachability { get; set; } = "wifi";

    /// <summary>Whether the store's billing library is part of the app.</summary>
    public bool BillingLibrary { get; set; } = true;

    public AdvertisingIdProfile AdvertisingId { get; set; } = new();

    public RemoteConfigProfile RemoteConfig { get; set; } = new();

    /// <summary>Consent decisions by template id, answered without showing the layers (for headless runs); null shows them.</summary>
    public Dictionary<string, bool>? PresetConsent { get; set; }

    public AttributionProfile Attribution { get; set; } = new();

    public SocialProfile Social { get; set; } = new();
}

public sealed class AdvertisingIdProfile
{
    public double DelaySeconds { get; set; } = 0.1;

    /// <summary>Error text sent with every answer; null for none.</summary>
    public string? ErrorMessage { get; set; }
}

public sealed class RemoteConfigProfile
{
    public double DelaySeconds { get; set; } = 0.3;

    /// <summary>Every fetch fails.</summary>
    public bool Fail { get; set; }

    /// <summary>Fetches answer with no values.</summary>
    public bool Empty { get; set; }
}

public sealed class AttributionProfile
{
    public double DelaySeconds { get; set; } = 0.5;

    /// <summary>Conversion data sent after the start; ignored when <see cref="ConversionError"/> is set.</summary>
    public JsonObject ConversionData { get; set; } = new() { ["af_status"] = "Organic", ["is_first_launch"] = true };

    public string? ConversionError { get; set; }

    /// <summary>"FOUND", "NOT_FOUND" or "ERROR".</summary>
    public string DeepLinkStatus { get; set; } = "NOT_FOUND";

    /// <summary>"TIMEOUT", "NETWORK", "HTTP_STATUS_CODE" or "UNEXPECTED", for the "ERROR" status.</summary>
    public string DeepLinkError { get; set; } = "TIMEOUT";

    public JsonObject DeepLink { get; set; } = new();
}

public sealed class SocialProfile
{
    public double InitDelaySeconds { get; set; } = 0.5;

    /// <summary>How long a login, share or request view stays up before it answers.</summary>
    public double ViewSeconds { get; set; } = 1.5;

    public bool LoginAccepted { get; set; } = true;

    public bool ShareCompleted { get; set; } = true;

    public bool RequestSent { get; set; } = true;
}
