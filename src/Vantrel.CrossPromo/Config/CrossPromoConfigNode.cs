namespace Vantrel.CrossPromo;

/// <summary>The cross-promotion module's settings: queue source and refresh, downloads, and each unit's record.</summary>
public class CrossPromoConfigNode : ConfigNode
{
    public const string ConfigKey = "CrossPromo";
    public const string ConfigNodeKey = ConfigKey;

    /// <summary>The queue prepared with on-disk caching and used while offline.</summary>
    public const string OfflineQueueName = "offline";

    public const string DefaultCrossPromoWaterfallSourceType = "Vantrel.CrossPromo.WaterfallSource.CrossPromoWaterfallSource";
    public const string VideoPauseJsCallString = "document.getElementById('main_video').pause();";

    private const double SecondsPerHour = 3600;

    /// <summary>Full type name of the queue source the service creates.</summary>
    public string waterfallsSource = DefaultCrossPromoWaterfallSourceType;

    public bool prepareQueuesOnInit = true;

    /// <summary>Delay in hours between automatic refreshes; 0 or less disables them.</summary>
    public float waterfallsRefreshDelayHours = 12;

    public EmbeddedSquareAdUnitConfiguration embeddedSquareConfiguration = new();
    public BannerAdUnitConfiguration bannerConfiguration = new();
    public InterstitialConfiguration interstitialConfiguration = new();
    public RewardedConfiguration rewardedConfiguration = new();
    public MoreGamesConfiguration moreGamesConfiguration = new();
    public InteractiveIconsConfiguration interactiveIconsConfiguration = new();

    /// <summary>Not read on this platform; kept so older trees still load.</summary>
    public string iosSchemaTranslationUrl = "https://schemes.publisher.example/translation.json";

    /// <summary>Parallel creative downloads.</summary>
    public int maximumConcurrentDownloads = 3;

    public EditorEventBehaviour editorEventBehaviour = EditorEventBehaviour.SendSuccessEvents;

    /// <summary>Further server queues prepared and refreshed besides the default ones.</summary>
    public List<string> additionalQueues = [];

    public override string Key => ConfigKey;

    /// <summary>The refresh period, or none when refreshing is off.</summary>
    public TimeSpan? WaterfallsRefreshPeriod =>
        waterfallsRefreshDelayHours > 0 ? TimeSpan.FromSeconds(waterfallsRefreshDelayHours * SecondsPerHour) : null;

    /// <summary>The additional queue names, each once, in first-seen order; empty names are no queues.</summary>
    public IReadOnlyList<string> DistinctAdditionalQueues =>
        [.. (additionalQueues ?? []).Where(name => !string.IsNullOrEmpty(name)).Distinct(StringComparer.Ordinal)];

    /// <summary>Restores the default source type when the settings are edited to an empty one; not run on devices.</summary>
    public void OnValidate()
    {
        if (string.IsNullOrEmpty(waterfallsSource))
            waterfallsSource = DefaultCrossPromoWaterfallSourceType;
    }

    /// <summary>The record of <paramref name="adUnit"/>.</summary>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="adUnit"/> is no known unit.</exception>
    public AdUnitConfiguration GetAdUnitConfiguration(AdUnit adUnit) => adUnit switch
    {
        AdUnit.EmbeddedSquare => embeddedSquareConfiguration,
        AdUnit.Banner => bannerConfiguration,
        AdUnit.Interstitial => interstitialConfiguration,
        AdUnit.Rewarded => rewardedConfiguration,
        AdUnit.MoreGames => moreGamesConfiguration,
        AdUnit.InteractiveIcon => interactiveIconsConfiguration,
        _ => throw new ArgumentOutOfRangeException(nameof(adUnit), adUnit, "Unknown cross-promotion ad unit."),
    };
}
