namespace Platform.Vendors.Mediation;

/// <summary>The SDK's information about one loaded or shown ad.</summary>
public sealed class LevelPlayAdInfo
{
    public string AdUnitId { get; init; } = "";

    public string AdFormat { get; init; } = "";

    public string? PlacementName { get; init; }

    /// <summary>US dollars per impression; null when the network does not disclose it.</summary>
    public double? Revenue { get; init; }

    public string Precision { get; init; } = "";

    public string AdNetwork { get; init; } = "";

    public string InstanceName { get; init; } = "";

    public override string ToString() => $"{AdFormat} {AdUnitId} placement {PlacementName ?? "none"} revenue {Revenue?.ToString("R", System.Globalization.CultureInfo.InvariantCulture) ?? "none"}";
}
