using System.ComponentModel.DataAnnotations;
using Platform.Device;
namespace Platform.Vendors.Mediation;

/// <summary>How the SDK answers its starts: after a delay, each start taking the next outcome; the last one repeats.</summary>
public sealed class MediationStartSettings
{
    public const string Success = "success";
    public const string Failure = "failure";

    [Range(0, DeviceLimits.LongestDelaySeconds)]
    public double DelaySeconds { get; set; } = 0.5;

    /// <summary>"success" or "failure" per start, in order.</summary>
    [Length(1, DeviceLimits.MostEntries)]
    public List<string> Outcomes { get; set; } = [Success];

    public int ErrorCode { get; set; } = 2001;

    [StringLength(DeviceLimits.LongestText)]
    public string ErrorMessage { get; set; } = "Init failed: the test network refused the app key";

    internal void Check()
    {
        if (Outcomes.Any(o => o is not (Success or Failure)))
            throw new FormatException("start.outcomes must list \"success\" or \"failure\" at least once.");
    }
}
