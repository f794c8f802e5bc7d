namespace Vantrel.CrossPromo;

/// <summary>The settings every cross-promotion unit has.</summary>
public abstract class AdUnitConfiguration
{
    /// <summary>The placement, and so the server queue, used when a caller names none.</summary>
    public string defaultPlacementIdentifier = "default";

    /// <summary>How many ads of each placement's queue start downloading when the queue arrives.</summary>
    public int adsDownloadedInAdvance = 1;
}
