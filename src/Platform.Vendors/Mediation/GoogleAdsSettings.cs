using System.ComponentModel.DataAnnotations;
using Platform.Device;
namespace Platform.Vendors.Mediation;

/// <summary>The Google ads stand-in: how long its start takes, and the error its ad inspector answers with (none opens it).</summary>
public sealed class GoogleAdsSettings
{
    [Range(0, DeviceLimits.LongestDelaySeconds)]
    public double StartDelaySeconds { get; set; } = 0.5;

    [StringLength(DeviceLimits.LongestText)]
    public string? AdInspectorError { get; set; }
}
