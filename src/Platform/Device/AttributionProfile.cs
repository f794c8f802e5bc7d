using System.Text.Json.Nodes;

namespace Platform.Device;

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
