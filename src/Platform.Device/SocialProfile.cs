using System.ComponentModel.DataAnnotations;
namespace Platform.Device;

public sealed class SocialProfile
{
    [Range(0, DeviceLimits.LongestDelaySeconds)]
    public double InitDelaySeconds { get; set; } = 0.5;

    /// <summary>How long a login, share or request view stays up before it answers.</summary>
    [Range(0, DeviceLimits.LongestDelaySeconds)]
    public double ViewSeconds { get; set; } = 1.5;

    public bool LoginAccepted { get; set; } = true;

    public bool ShareCompleted { get; set; } = true;

    public bool RequestSent { get; set; } = true;
}
