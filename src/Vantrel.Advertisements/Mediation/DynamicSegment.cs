namespace Vantrel.Advertisements.Mediation;

/// <summary>A user segment and the eCPM (dollars per thousand impressions) from which a player belongs to it, per platform.</summary>
[Serializable]
public class DynamicSegment
{
    public string? segmentName;
    public double appleThreshold;
    public double androidThreshold;

    public DynamicSegment()
    {
    }

    public DynamicSegment(string segmentName, double appleThreshold, double androidThreshold)
    {
        this.segmentName = segmentName;
        this.appleThreshold = appleThreshold;
        this.androidThreshold = androidThreshold;
    }

    /// <summary>The threshold of the platform the game runs on.</summary>
    public double ThresholdFor(Engine.App.RuntimePlatform platform) => platform == Engine.App.RuntimePlatform.Android ? androidThreshold : appleThreshold;
}
