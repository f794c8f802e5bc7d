namespace Vantrel.Advertisements;

/// <summary>An impression as the mediation reports it. The constructor's argument order differs from the property order.</summary>
public class AdImpressionInfo : IAdImpressionInfo
{
    public AdImpressionInfo(string? mediation, string? placement, double revenue, string? adNetwork, string? adFormat, string? adUnitId)
    {
        Mediation = mediation;
        Placement = placement;
        Revenue = revenue;
        AdNetwork = adNetwork;
        AdFormat = adFormat;
        AdUnitId = adUnitId;
    }

    public string? Mediation { get; }

    public string? AdNetwork { get; }

    public string? AdFormat { get; }

    public string? AdUnitId { get; }

    public string? Placement { get; }

    public double Revenue { get; }
}
