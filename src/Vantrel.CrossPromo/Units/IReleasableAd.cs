namespace Vantrel.CrossPromo;

/// <summary>An ad whose controller keeps it until the Android side is done with it.</summary>
internal interface IReleasableAd
{
    /// <summary>
    /// Destroys an ad that never reached the Android side and takes it out of its controller's map, where no event
    /// would ever remove it; true when it was released, false when it was shown (its events end it).
    /// </summary>
    bool ReleaseIfUnshown();
}
