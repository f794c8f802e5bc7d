namespace Platform.Vendors.Mediation;

/// <summary>What a successful start reports.</summary>
public sealed class LevelPlayConfiguration
{
    public bool IsAdQualityEnabled { get; init; }
}
