namespace Vantrel.Advertisements.Mediation;

/// <summary>When a format's ad-unit manager reports that loading has ended.</summary>
public enum AdLoadStrategy
{
    /// <summary>As soon as one ad has loaded.</summary>
    ReadyWhenFirst = 0,

    /// <summary>When no ad of the format is loading any more.</summary>
    WaitForAllLoaded = 1,
}
