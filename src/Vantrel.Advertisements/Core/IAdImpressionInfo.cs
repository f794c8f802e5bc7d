namespace Vantrel.Advertisements;

/// <summary>One paid impression; the revenue logic books <see cref="Revenue"/> as US dollars.</summary>
public interface IAdImpressionInfo
{
    string? Mediation { get; }

    string? AdNetwork { get; }

    string? AdFormat { get; }

    string? AdUnitId { get; }

    string? Placement { get; }

    double Revenue { get; }
}
