namespace Platform.Vendors.Mediation;

/// <summary>The user segment the SDK reports in its impression data.</summary>
public sealed class LevelPlaySegment
{
    public string? SegmentName { get; set; }
}
