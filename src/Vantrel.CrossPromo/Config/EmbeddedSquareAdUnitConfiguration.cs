namespace Vantrel.CrossPromo;

/// <summary>The embedded-square unit's settings; it keeps two ads ahead so the next video is ready after one ends.</summary>
public class EmbeddedSquareAdUnitConfiguration : AdUnitConfiguration
{
    public EmbeddedSquareBehaviourOnClick behaviourOnClick = EmbeddedSquareBehaviourOnClick.ShowNextVideo;

    /// <summary>Seconds between one video's end and the next.</summary>
    public float nextVideoDelay = 0.5f;

    public EmbeddedSquareAdUnitConfiguration() => adsDownloadedInAdvance = 2;
}
