using System.ComponentModel.DataAnnotations;
namespace Platform.Device;

public sealed class AdvertisingIdProfile
{
    [Range(0, DeviceLimits.LongestDelaySeconds)]
    public double DelaySeconds { get; set; } = 0.1;

    /// <summary>Error text sent with every answer; null for none.</summary>
    [StringLength(DeviceLimits.LongestText)]
    public string? ErrorMessage { get; set; }
}
