namespace Vantrel.Advertisements;

/// <summary>What the selectors recognise cross-promotion providers by, and how they tag their tracking.</summary>
public interface ICrossPromoProvider
{
    void AddTrackingParameter(string key, string value);

    /// <summary>The current fill came from the offline queue.</summary>
    bool IsOfflineFill { get; }
}
