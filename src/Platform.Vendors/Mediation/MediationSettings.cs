using System.ComponentModel.DataAnnotations;
using Platform.Device;
namespace Platform.Vendors.Mediation;

/// <summary>
/// What the simulated mediation network does, read from "mediation.json" in the data directory: how the SDK
/// starts, the ad-quality flag, what each ad-unit id serves, and the Google ads stand-in's answers.
/// </summary>
public sealed class MediationSettings
{
    public MediationStartSettings Start { get; set; } = new();

    public bool AdQualityEnabled { get; set; } = true;

    /// <summary>By ad-unit id; ids not listed never fill.</summary>
    [Length(0, DeviceLimits.MostEntries)]
    public Dictionary<string, MediationAdUnitSettings> AdUnits { get; set; } = new(StringComparer.Ordinal);

    public GoogleAdsSettings GoogleAds { get; set; } = new();

    /// <summary>The network the built-in configuration's test ids are served by.</summary>
    public static MediationSettings Defaults() => new()
    {
        AdUnits = new Dictionary<string, MediationAdUnitSettings>(StringComparer.Ordinal)
        {
            ["test_interstitial_1"] = new() { Revenue = 0.004, LoadDelaySeconds = 1 },
            ["test_interstitial_2"] = new() { Revenue = 0.006, LoadDelaySeconds = 1.5 },
            ["test_rewarded_1"] = new() { Revenue = 0.01, LoadDelaySeconds = 1 },
            ["test_rewarded_2"] = new() { Revenue = 0.015, LoadDelaySeconds = 1.5 },
            ["test_banner_1"] = new() { Revenue = 0.0005, LoadDelaySeconds = 0.5 },
        },
    };

    /// <exception cref="FormatException">A value the network cannot serve.</exception>
    internal MediationSettings Checked()
    {
        Start.Check();
        foreach (var (id, unit) in AdUnits) unit.Check(id);
        return this;
    }
}
