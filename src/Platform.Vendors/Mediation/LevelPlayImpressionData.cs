namespace Platform.Vendors.Mediation;

/// <summary>One displayed ad as the SDK reports it for revenue tracking.</summary>
public sealed class LevelPlayImpressionData
{
    public string AdFormat { get; init; } = "";

    public string AdNetwork { get; init; } = "";

    public string MediationAdUnitId { get; init; } = "";

    public string MediationAdUnitName { get; init; } = "";

    public string? SegmentName { get; init; }

    public string? Placement { get; init; }

    public string InstanceName { get; init; } = "";

    /// <summary>US dollars; null when the network does not disclose it.</summary>
    public double? Revenue { get; init; }

    public string Precision { get; init; } = "";
}
