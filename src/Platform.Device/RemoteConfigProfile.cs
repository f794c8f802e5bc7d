using System.ComponentModel.DataAnnotations;
namespace Platform.Device;

public sealed class RemoteConfigProfile
{
    [Range(0, DeviceLimits.LongestDelaySeconds)]
    public double DelaySeconds { get; set; } = 0.3;

    /// <summary>Every fetch fails.</summary>
    public bool Fail { get; set; }

    /// <summary>The fetch call itself throws, as a broken bridge would.</summary>
    public bool ThrowOnFetch { get; set; }

    /// <summary>Fetches answer with no values.</summary>
    public bool Empty { get; set; }
}
