using System.ComponentModel.DataAnnotations;
using System.Text.Json.Nodes;

namespace Platform.Device;

public sealed class AttributionProfile
{
    [Range(0, DeviceLimits.LongestDelaySeconds)]
    public double DelaySeconds { get; set; } = 0.5;

    /// <summary>Conversion data sent after the start; ignored when <see cref="ConversionError"/> is set.</summary>
    public JsonObject ConversionData { get; set; } = new() { ["af_status"] = "Organic", ["is_first_launch"] = true };

    [StringLength(DeviceLimits.LongestText)]
    public string? ConversionError { get; set; }

    /// <summary>"FOUND", "NOT_FOUND" or "ERROR".</summary>
    [AllowedValues("FOUND", "NOT_FOUND", "ERROR")]
    public string DeepLinkStatus { get; set; } = "NOT_FOUND";

    /// <summary>"TIMEOUT", "NETWORK", "HTTP_STATUS_CODE" or "UNEXPECTED", for the "ERROR" status.</summary>
    [AllowedValues("TIMEOUT", "NETWORK", "HTTP_STATUS_CODE", "UNEXPECTED")]
    public string DeepLinkError { get; set; } = "TIMEOUT";

    public JsonObject DeepLink { get; set; } = new();
}
